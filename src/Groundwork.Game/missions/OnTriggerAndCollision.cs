using Groundwork.Platform.Ui;
using Groundwork.Game.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// Turns trigger contacts of one phase (enter, stay, exit) into a run of <see cref="On_Trigger"/>:
/// optionally only for bodies tagged <see cref="otherTag"/>, optionally hiding them, through a
/// fade to black, or with this node's collider switched off for a second after each contact.
/// </summary>
public sealed class OnTriggerAndCollision : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public const float ColliderOffSeconds = 1f;

    public enum CaseTrigger
    {
        TriggerEnter = 0,
        TriggerStay = 1,
        TriggerExit = 2,
    }

    public bool useTag;
    public bool usefade;
    public bool hide_otherobect;
    public bool disble_collider = true;
    public string otherTag = "Player";
    public CaseTrigger onTrigger = CaseTrigger.TriggerEnter;
    public EventList On_Trigger = new();

    private Action? _afterFadeIn;

    protected override void Awake() => _afterFadeIn = AfterFadeIn;

    public void OnTriggerEnter(Collider other)
    {
        if (onTrigger == CaseTrigger.TriggerEnter) OnTrigger(other);
    }

    public void OnTriggerStay(Collider other)
    {
        if (onTrigger == CaseTrigger.TriggerStay) OnTrigger(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (onTrigger == CaseTrigger.TriggerExit) OnTrigger(other);
    }

    public void OnTrigger(Collider other)
    {
        var tagged = other.Node.CompareTag(otherTag);
        if (hide_otherobect && tagged)
        {
            other.Node.SetActive(false);
            On_Trigger.Invoke();
        }
        else if (useTag && tagged)
        {
            if (usefade) FadeThenRun();
            else
            {
                On_Trigger.Invoke();
                if (disble_collider) SwitchColliderOffForASecond();
            }
        }
        // Without a tag filter every contact of the phase runs the list (a hidden tagged body: twice).
        if (!useTag) On_Trigger.Invoke();
    }

    public void EnableCollider()
    {
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = true;
    }

    private void SwitchColliderOffForASecond()
    {
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        CancelInvoke(nameof(EnableCollider));
        Invoke(nameof(EnableCollider), ColliderOffSeconds);
    }

    private void FadeThenRun()
    {
        var overlay = GameManager.instance?.blackscreen;
        if (overlay is null)
        {
            Logger?.Warn($"OnTriggerAndCollision on {Node.Path}: no black overlay; running On_Trigger without the fade");
            On_Trigger.Invoke();
            return;
        }
        overlay.TweenAlpha(1f, 1f).OnComplete(_afterFadeIn ??= AfterFadeIn);
    }

    private void AfterFadeIn()
    {
        On_Trigger.Invoke();
        var overlay = GameManager.instance?.blackscreen;
        if (overlay is not null) overlay.TweenAlpha(0f, 1f).SetDelay(0.25f);
    }
}
