using System.Text;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// The level-complete panel's result: the run's stars lit (<see cref="earned"/>) or dimmed
/// (<see cref="missing"/>), its time and faults, the level's best so far (with "NEW BEST" where
/// this run improved it) and what three stars ask. Filled in each time the panel opens, from
/// the finished <see cref="LevelRun"/>.
/// </summary>
public sealed class LevelResultCard : Component
{
    public Image? star1;
    public Image? star2;
    public Image? star3;
    public Text? txtRun;
    public Text? txtBest;
    public Text? txtGoal;
    public UiColor earned = UiColor.White;
    public UiColor missing = UiColor.White;

    protected override void OnEnable()
    {
        if (LevelRun.instance is not { Result: { } result } run) return;
        Light(star1, result.Stars >= 1);
        Light(star2, result.Stars >= 2);
        Light(star3, result.Stars >= 3);
        if (txtRun is not null) txtRun.text = RunLine(result);
        if (txtBest is not null) txtBest.text = BestLine(run.Best, run.PreviousBest, result);
        if (txtGoal is not null) txtGoal.text = GoalLine(run.Level?.Stars ?? StarThresholds.Default);
    }

    private void Light(Image? star, bool on)
    {
        if (star is not null) star.color = on ? earned : missing;
    }

    private static string RunLine(RunResult r)
    {
        var line = new StringBuilder("TIME ").Append(RunText.Time(r.Seconds)).Append("   ").Append(RunText.Faults(r.Faults));
        if (r.MaxSwing is { } swing) line.Append("   SWING ").Append(MathF.Round(swing).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('°');
        return line.ToString();
    }

    private static string BestLine(BestResult? best, BestResult? previous, RunResult run)
    {
        if (best is not { } b) return "";
        var line = new StringBuilder("BEST ").Append(RunText.Time(b.Seconds)).Append(" · ").Append(RunText.Faults(b.Faults))
            .Append(" · ").Append(b.Stars).Append(b.Stars == 1 ? " STAR" : " STARS");
        if (Improved(previous, run)) line.Append("   NEW BEST!");
        return line.ToString();
    }

    // The first finished run is a best too, but "new best" says this run beat an earlier one.
    private static bool Improved(BestResult? previous, RunResult run) =>
        previous is { } p && (run.Seconds < p.Seconds || run.Faults < p.Faults || run.Stars > p.Stars);

    private static string GoalLine(StarThresholds t) =>
        t.ParTime is { } par ? $"THREE STARS: NO FAULT, UNDER {RunText.Time(par)}" : "THREE STARS: NO FAULT";
}
