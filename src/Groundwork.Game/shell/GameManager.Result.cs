using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

// What a level reports beyond its objectives: a progress bar that follows a measured amount,
// and a line of result on the level-complete panel.
public sealed partial class GameManager
{
    /// <summary>A line on the level-complete panel a level may fill (spill of a pouring level); hidden until it does.</summary>
    public Text? txtResult;

    /// <summary>Puts the progress bar at <paramref name="fraction"/> at once, stopping any fill on its way.</summary>
    public void Progress(float fraction)
    {
        if (percentage_fill is null) return;
        Tween.KillAll(percentage_fill);
        percentage_fill.fillAmount = Math.Clamp(fraction, 0f, 1f);
        OnPercentageUpdate();
    }

    public void ShowResult(string line)
    {
        if (txtResult is null)
        {
            Logger?.Warn($"GameManager: no result line on the level-complete panel for \"{line}\"");
            return;
        }
        txtResult.text = line;
        txtResult.Node.SetActive(true);
    }
}
