using System.Globalization;

namespace Groundwork.Game.Shell;

// Best results per level, in keys of their own beside the progress entries (which keep theirs):
// "best.<level name>.time" (milliseconds), ".faults" and ".stars". Levels are keyed by name, so
// a level keeps its best when the list is reordered. A level with no finished run has no keys.
public sealed partial class Preferences
{
    private const int MillisecondsPerSecond = 1000;

    /// <summary>The best finished run of the level named <paramref name="level"/>, or null when there is none (or the saved one is damaged: logged).</summary>
    public BestResult? BestOf(string level)
    {
        var store = _store;
        var time = Key(level, "time");
        if (!store.HasKey(time)) return null;
        var ms = store.GetInt(time, -1);
        var faults = store.GetInt(Key(level, "faults"), -1);
        var stars = store.GetInt(Key(level, "stars"), 0);
        if (ms < 0 || faults < 0 || stars is < 1 or > 3)
        {
            Log?.Warn($"Preferences: the best result of level {level} is damaged (time {ms} ms, faults {faults}, stars {stars}); the next finished run replaces it");
            return null;
        }
        return new BestResult(ms / (float)MillisecondsPerSecond, faults, stars);
    }

    /// <summary>
    /// Takes a finished run of <paramref name="level"/> into its best (each measure only improves),
    /// saves it durably and returns the new best. A failed save is reported like any other.
    /// </summary>
    public BestResult RecordRun(string level, RunResult run)
    {
        var best = BestOf(level) is { } old ? old.With(run) : BestResult.Of(run);
        var store = _store;
        // Rounded up, so a saved time is never better than the run it came from.
        var ms = (int)Math.Min(int.MaxValue, Math.Ceiling(best.Seconds * (double)MillisecondsPerSecond));
        store.SetInt(Key(level, "time"), ms);
        store.SetInt(Key(level, "faults"), best.Faults);
        store.SetInt(Key(level, "stars"), best.Stars);
        Flush(store);
        // As saved, so this run's panel and the next start read the same best.
        return best with { Seconds = ms / (float)MillisecondsPerSecond };
    }

    private static string Key(string level, string measure) => string.Create(CultureInfo.InvariantCulture, $"best.{level}.{measure}");
}
