/*
 * Checks that processes sharing one data folder neither lose each other's writes nor mistake each
 * other's work for damage. One test starts two storage probes together and inspects the file after
 * both have exited. The other holds a half-made file open through a raw SQLite connection, so the
 * moment between creating the file and its table can be tested without relying on timing.
 */
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Groundwork.Platform.Tests.Storage;

/// <summary>Two running copies of the game, as two processes, flushing into one data folder at once.</summary>
public sealed class TwoRunningCopiesTests : IDisposable
{
    private const int Writes = 150;
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // both create the file at the same moment
    public async Task Both_copies_commit_every_write_and_leave_one_sound_file(bool freshFolder)
    {
        // An entry saved beforehand shows later whether either copy dropped what was already in
        // the file.
        if (!freshFolder)
        {
            using var first = new SqlitePreferencesStore(_folder.Path, new Log());
            first.SetInt("level", 4);
            first.Flush();
        }

        using var a = KillHarness.StartProbe(_folder.Path, "--count", "a", Writes.ToString());
        using var b = KillHarness.StartProbe(_folder.Path, "--count", "b", Writes.ToString());
        // Both error streams are drained while the probes run; a probe that filled an unread pipe
        // would block and never exit.
        var readA = a.StandardError.ReadToEndAsync();
        var readB = b.StandardError.ReadToEndAsync();
        await Task.WhenAll(a.WaitForExitAsync(), b.WaitForExitAsync());
        var errorsA = await readA;
        var errorsB = await readB;

        Assert.True(a.ExitCode == 0, "first copy: " + errorsA);
        Assert.True(b.ExitCode == 0, "second copy: " + errorsB);
        Assert.DoesNotContain("damaged", errorsA + errorsB);
        Assert.Empty(_folder.Names("*.damaged-*"));
        Assert.Equal("ok", KillHarness.QuickCheck(Path.Combine(_folder.Path, SqlitePreferencesStore.FileName)));
        using var reopened = new SqlitePreferencesStore(_folder.Path, new Log());
        Assert.Equal(Writes, reopened.GetInt("a", 0));
        Assert.Equal(Writes, reopened.GetInt("b", 0));
        // In a fresh folder nothing set "level", so the default 0 comes back; otherwise the 4
        // saved at the start must still be there.
        Assert.Equal(freshFolder ? 0 : 4, reopened.GetInt("level", 0));
    }

    [Fact]
    public void A_new_file_another_copy_is_still_creating_is_waited_for_and_not_moved_aside()
    {
        var path = _folder.File(SqlitePreferencesStore.FileName);
        var log = new CapturingLogSink();
        using (var creator = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            // The other copy's state between opening its new, blank file and committing the table.
            creator.Open();
            using (var begin = creator.CreateCommand())
            {
                // IMMEDIATE takes the write lock at once, before any table exists, so another
                // opener finds a blank file that it cannot write to.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            Assert.True(File.Exists(path));

            // A blank file under a lock must end in a time-out error, not in the handling for
            // damaged files.
            var error = Assert.Throws<PreferencesStoreException>(() => Open(log, TimeSpan.FromMilliseconds(100)));
            Assert.Contains(path, error.Message);
        }

        // Disposing the creator released its lock without making a table, so this open finds the
        // file still unfinished and has to complete it.
        using (var store = Open(log, SqlitePreferencesStore.DefaultBusyTimeout))
        {
            store.SetInt("level", 2);
            store.Flush();
        }
        Assert.Empty(_folder.Names("*.damaged-*"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("damaged"));
        using var reopened = Open(log, SqlitePreferencesStore.DefaultBusyTimeout);
        Assert.Equal(2, reopened.GetInt("level", 0));
    }

    /// <summary>
    /// The real clock will do here, as no test in this class expects a file with a time stamp in
    /// its name.
    /// </summary>
    private SqlitePreferencesStore Open(CapturingLogSink lines, TimeSpan busyTimeout)
    {
        var log = new Log();
        log.AddSink(lines);
        return new SqlitePreferencesStore(_folder.Path, log, TimeProvider.System, busyTimeout);
    }

    public void Dispose() => _folder.Dispose();
}
