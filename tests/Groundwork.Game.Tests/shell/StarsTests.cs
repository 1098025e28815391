/*
 * Checks how a level run is timed, rated in stars and kept as a best result. The rating and swing
 * tests call plain functions, the store tests record runs through Preferences.Instance, and the
 * others put a LevelRun into a headless shell and step time. UseStore must follow each OpenSqlite,
 * because opening a store closes the one in use before it.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Storage;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Shell;

public sealed class StarsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "groundwork-tests", Guid.NewGuid().ToString("N"));
    private readonly List<SqlitePreferencesStore> _open = [];

    // par, two-star time, two-star faults; the run's seconds and faults; the stars it earns.
    [Theory]
    [InlineData(90f, null, 2, 60f, 0, 3)]
    [InlineData(90f, null, 2, 90f, 0, 3)]        // on par is within it
    [InlineData(90f, null, 2, 90.1f, 0, 2)]      // just over par: two stars, by the default 1.5 x par
    [InlineData(90f, null, 2, 135f, 0, 2)]
    [InlineData(90f, null, 2, 135.1f, 0, 1)]
    [InlineData(90f, null, 2, 30f, 1, 2)]        // quick but one fault
    [InlineData(90f, null, 2, 30f, 2, 2)]
    [InlineData(90f, null, 2, 30f, 3, 1)]
    [InlineData(90f, 100f, 0, 95f, 0, 2)]        // the level's own two-star time and faults
    [InlineData(90f, 100f, 0, 101f, 0, 1)]
    [InlineData(90f, 100f, 0, 50f, 1, 1)]
    [InlineData(null, null, 2, 5000f, 0, 3)]     // no par: only faults count
    [InlineData(null, null, 2, 5000f, 2, 2)]
    [InlineData(null, null, 2, 1f, 3, 1)]
    public void Stars_are_rated_against_the_levels_thresholds(float? par, float? twoStarTime, int twoStarFaults, float seconds, int faults, int stars)
    {
        Assert.Equal(stars, new StarThresholds(par, twoStarTime, twoStarFaults).Rate(seconds, faults));
    }

    [Fact]
    public void Best_results_only_ever_improve_each_measure_and_survive_a_restart()
    {
        UseStore(OpenSqlite());
        // A level without a finished run has no best at all, rather than one filled with zeros.
        Assert.Null(Preferences.Instance.BestOf("Quarry"));
        (RunResult Run, BestResult Best)[] runs =
        [
            (new RunResult(80f, 2, 2), new BestResult(80f, 2, 2)),
            (new RunResult(95f, 3, 1), new BestResult(80f, 2, 2)),   // worse in everything: nothing changes
            (new RunResult(70f, 4, 1), new BestResult(70f, 2, 2)),   // faster only
            (new RunResult(99f, 0, 3), new BestResult(70f, 0, 3)),   // cleaner only
            (new RunResult(60.0004f, 5, 1), new BestResult(60.001f, 0, 3)), // kept to the millisecond, rounded up
        ];
        // The runs build on each other, so their order matters: each expected best merges the new
        // run with those before it. The last time, 60000.4 milliseconds, is kept as 60001.
        foreach (var (run, best) in runs)
        {
            Assert.Equal(best, Preferences.Instance.RecordRun("Quarry", run));
            // A new store on the same folder makes the next check read what was saved, not what is
            // still in memory.
            UseStore(OpenSqlite());
            Assert.Equal(best, Preferences.Instance.BestOf("Quarry"));
        }
        // Results are kept per level, so the runs on Quarry leave this one empty.
        Assert.Null(Preferences.Instance.BestOf("SoilDig"));
    }

    [Fact]
    public void Best_results_live_in_keys_of_their_own_beside_the_progress()
    {
        var store = new MemoryPreferencesStore();
        store.SetInt("level", 3);
        UseStore(store);
        Preferences.Instance.RecordRun("SoilDig", new RunResult(12.5f, 1, 2));

        // The time is stored as whole milliseconds: 12.5 seconds become 12500.
        Assert.Equal(12500, store.GetInt("best.SoilDig.time", 0));
        Assert.Equal(1, store.GetInt("best.SoilDig.faults", -1));
        Assert.Equal(2, store.GetInt("best.SoilDig.stars", 0));
        Assert.Equal(3, store.GetInt("level", 0));
        Assert.Equal(3, Preferences.Instance.Level);
    }

    [Fact]
    public void A_damaged_best_is_logged_and_replaced_by_the_next_finished_run()
    {
        using var shell = new ShellHost();
        shell.Store.SetInt("best.Quarry.time", 5000);
        shell.Store.SetInt("best.Quarry.faults", 0);
        // Three stars are the highest rating in these tests, so 9 makes the stored result
        // unreadable as a best.
        shell.Store.SetInt("best.Quarry.stars", 9);

        Assert.Null(shell.Prefs.BestOf("Quarry"));
        Assert.Contains(shell.Host.LogLines, l => l.Contains("the best result of level Quarry is damaged", StringComparison.Ordinal));
        // The damaged record held 5 seconds and no faults, both better than this run. Getting 40
        // seconds and one fault back shows that nothing of it was merged in.
        Assert.Equal(new BestResult(40f, 1, 2), shell.Prefs.RecordRun("Quarry", new RunResult(40f, 1, 2)));
        Assert.Equal(new BestResult(40f, 1, 2), shell.Prefs.BestOf("Quarry"));
    }

    [Fact]
    public void A_run_counts_play_time_only_and_its_finish_is_rated_saved_and_final()
    {
        using var shell = new ShellHost();
        // The run stays below the par of 2 seconds, so the one fault alone brings it down to two
        // stars.
        var run = AddRun(shell, new StarThresholds(2f, null, StarThresholds.DefaultTwoStarFaults));
        shell.Seconds(1.0);
        shell.Engine.Clock.TimeScale = 0f;   // paused
        shell.Seconds(5.0);
        shell.Engine.Clock.TimeScale = 1f;
        shell.Seconds(0.5);
        // Only the 1.0 and 0.5 seconds at normal speed count. The margin of 0.05 is three frames,
        // which leaves room for the frame run in AddRun.
        Assert.InRange(run.Seconds, 1.45f, 1.55f);

        run.CountFault(FaultKind.Hit, run.Node);
        var result = run.Finish();
        Assert.Equal(2, result.Stars);
        Assert.Equal(1, result.Faults);
        // This is the first finish of the level, so there is no earlier best to show.
        Assert.Null(run.PreviousBest);
        Assert.Equal(BestResult.Of(result), run.Best);
        Assert.Equal(BestResult.Of(result), shell.Prefs.BestOf("Quarry"));

        // Once finished, the clock and the counter stop and a second finish changes nothing.
        shell.Seconds(1.0);
        run.CountFault(FaultKind.Spill, run.Node);
        // The second call returns the first result, although another second has passed and another
        // fault was reported.
        Assert.Equal(result, run.Finish());
        Assert.Equal(1, run.Faults.Total);
    }

    [Fact]
    public void The_largest_swing_reported_is_kept_and_final_once_the_run_ends()
    {
        using var shell = new ShellHost();
        var run = AddRun(shell, StarThresholds.Default);
        // Null means that no swing was reported, which differs from a swing of zero.
        Assert.Null(run.MaxSwing);
        run.ReportSwing(4f);
        run.ReportSwing(11.5f);
        // A smaller value after the largest one must not replace it.
        run.ReportSwing(2f);
        Assert.Equal(11.5f, run.Finish().MaxSwing);
        run.ReportSwing(40f);
        Assert.Equal(11.5f, run.MaxSwing);
    }

    /// <summary>
    /// The angle is measured against (0, -1, 0): equal parts sideways and down give 45 degrees, in
    /// x as in z, and a level cable gives 90. A cable of no length has no direction and is given 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 0f, 0f)]
    [InlineData(5f, -5f, 0f, 45f)]
    [InlineData(0f, -5f, -5f, 45f)]
    [InlineData(3f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_swing_is_the_cables_angle_from_straight_down(float x, float y, float z, float degrees)
    {
        Assert.Equal(degrees, Groundwork.Game.Loads.LoadSwing.FromVertical(new System.Numerics.Vector3(x, y, z)), 3);
    }

    [Fact]
    public void A_lost_level_keeps_no_result()
    {
        using var shell = new ShellHost();
        var run = AddRun(shell, StarThresholds.Default);
        shell.Seconds(0.5);
        // Stop ends the run without rating it, so nothing is saved for the level.
        run.Stop();
        Assert.Null(run.Result);
        Assert.Null(shell.Prefs.BestOf("Quarry"));
    }

    /// <summary>
    /// The level is set before the node joins the engine, and one frame runs so that the component
    /// has started when the test gets it. The name "Quarry" is the one under which the tests look
    /// up the best result.
    /// </summary>
    private static LevelRun AddRun(ShellHost shell, StarThresholds stars)
    {
        var node = new Node("GameManager");
        var run = node.AddComponent(new LevelRun
        {
            Level = new LevelEntry(2, "Quarry", "QUARRY", "levels/Quarry", "machines/Excavator", null, "Dig.", 1) { Stars = stars },
        });
        shell.Host.Add(node);
        shell.Frame();
        return (LevelRun)run;
    }

    private void UseStore(IPreferencesStore store) => GameHosts.Wired(preferences: store);

    private SqlitePreferencesStore OpenSqlite()
    {
        // Closes the earlier store first, so two stores never hold the same folder open at once.
        foreach (var s in _open) s.Dispose();
        _open.Clear();
        var store = new SqlitePreferencesStore(_folder, new Log());
        _open.Add(store);
        return store;
    }

    public void Dispose()
    {
        // The database has to be closed before its folder can be deleted; tests without SQLite
        // leave no folder behind.
        foreach (var s in _open) s.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
