using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// The HUD's run display: the time played so far (whole seconds) and the faults of the run.
/// Texts change only when what they show changes, so a frame costs two comparisons.
/// </summary>
public sealed class RunHud : Component
{
    public Text? txtTime;
    public Text? txtFaults;

    private int _shownSeconds = -1;
    private int _shownFaults = -1;

    protected override void Awake() => RunText.PrepareClock();

    protected override void Update()
    {
        if (LevelRun.instance is not { } run) return;
        var seconds = (int)run.Seconds;
        if (seconds != _shownSeconds && txtTime is not null)
        {
            _shownSeconds = seconds;
            txtTime.text = RunText.WholeSeconds(seconds);
        }
        var faults = run.Faults.Total;
        if (faults != _shownFaults && txtFaults is not null)
        {
            _shownFaults = faults;
            txtFaults.text = RunText.Faults(faults);
        }
    }
}
