/*
 * Runs the kill harness against the storage probe twice: in its normal mode, and in one that
 * acknowledges too early, which shows that the harness can detect a lost write.
 */
namespace Groundwork.Platform.Tests.Storage;

public sealed class SqlitePreferencesStoreKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void Killing_the_writer_at_random_points_loses_no_acknowledged_value_and_leaves_a_readable_file()
    {
        var trials = KillHarness.Run(_folder.Path, trials: 200, firstSeed: 1000, acknowledgeBeforeCommit: false);

        // Fault is null for a sound trial, and OfType drops the nulls.
        var faults = trials.Select(t => t.Fault).OfType<string>().ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void The_harness_reports_a_writer_that_acknowledges_before_it_commits()
    {
        var trials = KillHarness.Run(_folder.Path, trials: 40, firstSeed: 5000, acknowledgeBeforeCommit: true);

        // For example, 12 acknowledged but 11 stored.
        Assert.Contains(trials, t => t.Fault is not null && t.Stored == t.LastAcknowledged - 1);
    }

    public void Dispose() => _folder.Dispose();
}
