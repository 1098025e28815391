namespace Groundwork.Game.Shell;

/// <summary>
/// The best a player has done on a level, each measure on its own: the fewest seconds, the fewest
/// faults and the most stars of any finished run (not necessarily the same run).
/// </summary>
public readonly record struct BestResult(float Seconds, int Faults, int Stars)
{
    /// <summary>This best with <paramref name="run"/> taken in: each measure only ever improves.</summary>
    public BestResult With(RunResult run) =>
        new(MathF.Min(Seconds, run.Seconds), Math.Min(Faults, run.Faults), Math.Max(Stars, run.Stars));

    public static BestResult Of(RunResult run) => new(run.Seconds, run.Faults, run.Stars);
}
