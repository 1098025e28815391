using Groundwork.Platform.Ui;
using Groundwork.Game.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// Fades the gameplay scene's black overlay in over 1 s, runs <see cref="OnInvoke"/> while the
/// screen is black (2 s after the call) and clears it again over 1 s.
/// </summary>
public sealed class InvokeFadeEffect : Component
{
    public EventList OnInvoke = new();

    private Action? _afterFadeIn;
    private Action? _runList;

    protected override void Awake()
    {
        _afterFadeIn = AfterFadeIn;
        _runList = RunList;
    }

    public void _Invoke()
    {
        var overlay = GameManager.instance?.blackscreen;
        if (overlay is null)
        {
            // Nothing to fade outside the gameplay scene; the scripted step still happens.
            Logger?.Warn($"InvokeFadeEffect on {Node.Path}: no black overlay; running OnInvoke without the fade");
            OnInvoke.Invoke();
            return;
        }
        overlay.TweenAlpha(1f, 1f).OnComplete(_afterFadeIn ??= AfterFadeIn);
    }

    private void AfterFadeIn()
    {
        var overlay = GameManager.instance?.blackscreen;
        if (overlay is null) return;
        overlay.TweenAlpha(0f, 1f).SetDelay(1f).OnStart(_runList ??= RunList);
    }

    private void RunList() => OnInvoke.Invoke();
}
