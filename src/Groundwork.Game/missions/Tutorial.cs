using System.Collections;
using System.Globalization;
using Groundwork.Game.Machines;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Game.Missions;

/// <summary>
/// The first level's nine-step message sequence. Each step operation is wired in level data to
/// the button of its message; it acts only in level 1 and only as the current step: it hides its
/// message and a second later shows the next one, or after the ninth reports one objective step.
/// With the player's "skip tutorial tips" setting on, no message shows and the step is reported
/// at the first frame.
/// </summary>
public sealed class Tutorial : Component
{
    public const int Steps = 9;
    public const float NextMessageDelay = 1f;

    public Node[] tutorials = [];
    public int count;

    private MissingReferences _missing;

    protected override void Start()
    {
        count = 0;
        if (Settings.GameSettings.On(Settings.GameSettings.SkipTips) && Preferences.Instance.Level == 1)
        {
            count = Steps;
            StartRoutine(Skip());
            return;
        }
        Show(0);
    }

    private IEnumerator Skip()
    {
        yield return null;
        MissionAI.instance?.MissionDone();
    }

    public void CharacterMove()
    {
        Print("First Click" + Preferences.Instance.Level.ToString(CultureInfo.InvariantCulture));
        Step(0);
    }

    public void CharacterRotate() => Step(1);
    public void PickUpCar() => Step(2);
    public void GunAimSet() => Step(3);
    public void ShootFire() => Step(4);
    public void PlayerHealth() => Step(5);
    public void MissionHelp() => Step(6);
    public void MissionKey() => Step(7);
    public void Radar() => Step(8);

    private void Step(int k)
    {
        if (Preferences.Instance.Level != 1 || count != k) return;
        Message(k)?.SetActive(false);
        count = k + 1;
        StartRoutine(Next());
    }

    private IEnumerator Next()
    {
        yield return new WaitForSeconds(NextMessageDelay);
        if (count < Steps) Show(count);
        else MissionAI.instance?.MissionDone();
    }

    private void Show(int k) => Message(k)?.SetActive(true);

    private Node? Message(int k)
    {
        if ((uint)k < (uint)tutorials.Length && tutorials[k] is { } node) return node;
        _missing.Report(this, $"tutorials[{k}]", "that message is not shown");
        return null;
    }
}
