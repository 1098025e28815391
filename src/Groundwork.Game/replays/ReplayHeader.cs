using Groundwork.Game.Shell;
using Groundwork.Platform.Timing;

namespace Groundwork.Game.Replays;

/// <summary>
/// What a replay file says about its run before its input is read: the level (by name), the
/// content it was played on, how many frames it lasts and the state it ended in, the run's result,
/// the screen it was played on (pointer positions are in its pixels) and the clock it started from.
/// </summary>
public sealed record ReplayHeader(
    string Level,
    string ContentIdentity,
    int FrameCount,
    ulong FinalStateHash,
    RunResult Result,
    int ScreenWidth,
    int ScreenHeight,
    ClockState StartClock,
    DateTimeOffset RecordedAt)
{
    /// <summary>
    /// True when <paramref name="run"/> is a better run to keep than this one: more stars, then
    /// fewer faults, then a shorter time.
    /// </summary>
    public bool IsBeatenBy(RunResult run)
    {
        if (run.Stars != Result.Stars) return run.Stars > Result.Stars;
        if (run.Faults != Result.Faults) return run.Faults < Result.Faults;
        return run.Seconds < Result.Seconds;
    }
}
