/*
 * Exercises how the SQLite store opens and commits when its file is damaged, missing, replaced by
 * a folder or locked. Most tests start with `SaveProgressWithBackup`, which leaves a sound main
 * file and a backup, then spoil one or both, open the store and check the entries, the files moved
 * aside and the log. `AssertOpensCleanlyWith` then opens once more to show that the repair lasted.
 * The log sink is shared by all opens within a test, so the helpers clear it to keep earlier lines
 * out of later checks.
 */
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Groundwork.Platform.Tests.Storage;

public sealed class SqlitePreferencesStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// The text form of Now as it appears in the names of files moved aside; the two must change
    /// together.
    /// </summary>
    private const string Stamp = "20261223T120000Z";
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _lines = new();
    private readonly Log _log = new();

    public SqlitePreferencesStoreRecoveryTests() => _log.AddSink(_lines);

    public enum Damage { FlippedBytes, TruncatedToHalf, TruncatedInHeader, Garbage, Empty, ForeignTable, BrokenFreeList }

    private string MainFile => _folder.File("prefs.db");
    private string BackupFile => _folder.File("prefs.db.bak");

    [Theory]
    [InlineData(Damage.FlippedBytes)]
    [InlineData(Damage.TruncatedToHalf)]
    [InlineData(Damage.TruncatedInHeader)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.ForeignTable)]
    [InlineData(Damage.BrokenFreeList)]
    public void A_damaged_file_is_moved_aside_untouched_and_the_entries_come_back_from_the_backup(Damage damage)
    {
        SaveProgressWithBackup();
        Inflict(damage, MainFile);
        // Read after the damage and before the store opens, so the comparison below shows that the
        // damaged file was kept byte for byte.
        var damagedBytes = File.ReadAllBytes(MainFile);

        using (var store = Open())
        {
            Assert.Equal(5, store.GetInt("level", 0));
            Assert.Equal("Ann", store.GetString("name", ""));
        }

        Assert.Equal(["prefs.db.damaged-" + Stamp], _folder.Names("*.damaged-*"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(_folder.File("prefs.db.damaged-" + Stamp)));
        Assert.Contains(_lines.Lines, l => l.Contains($"'{MainFile}' is damaged") && l.Contains("prefs.db.damaged-" + Stamp));
        // The first open may have served the entries from the backup; this one shows that a sound
        // main file was put back.
        AssertOpensCleanlyWith("level", 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_sound_backup_the_store_starts_empty_and_keeps_the_damaged_files(bool backupDamaged)
    {
        SaveProgressWithBackup();
        // Both cases leave no usable backup, but a garbage one exists and must itself be kept
        // aside, while a deleted one leaves nothing to keep.
        if (backupDamaged) Inflict(Damage.Garbage, BackupFile);
        else File.Delete(BackupFile);
        Inflict(Damage.FlippedBytes, MainFile);

        using (var store = Open())
        {
            Assert.False(store.HasKey("level"));
            Assert.False(store.HasKey("name"));
            // A store that starts empty must still be able to save; the clean open at the end
            // looks for this value.
            store.SetInt("level", 1);
        }

        // Names sorts by ordinal value, so "prefs.db.bak..." comes before "prefs.db.damaged...".
        string[] expected = backupDamaged
            ? ["prefs.db.bak.damaged-" + Stamp, "prefs.db.damaged-" + Stamp]
            : ["prefs.db.damaged-" + Stamp];
        Assert.Equal(expected, _folder.Names("*.damaged-*"));
        Assert.Contains(_lines.Lines, l => l.Contains("starting with empty preferences", StringComparison.OrdinalIgnoreCase));
        AssertOpensCleanlyWith("level", 1);
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_backup()
    {
        SaveProgressWithBackup();
        File.Delete(MainFile);

        using (var store = Open()) Assert.Equal(5, store.GetInt("level", 0));

        Assert.Contains(_lines.Lines, l => l.Contains("is missing"));
        AssertOpensCleanlyWith("level", 5);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void A_folder_where_the_file_should_be_is_moved_aside_whole_and_the_backup_used(bool withBackup, int level)
    {
        SaveProgressWithBackup();
        if (!withBackup) File.Delete(BackupFile);
        File.Delete(MainFile);
        Directory.CreateDirectory(MainFile);
        // A file inside the folder shows that the folder is moved with its contents and not
        // deleted or emptied.
        File.WriteAllText(Path.Combine(MainFile, "someone's.txt"), "kept");

        using (var store = Open()) Assert.Equal(level, store.GetInt("level", 0));

        var aside = _folder.File("prefs.db.damaged-" + Stamp);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "someone's.txt")));
        Assert.Contains($"Preferences file '{MainFile}' is damaged (it is a directory, not a file); moved it aside to '{aside}'.", _lines.Lines);
        // Once the folder is moved aside there is no main file, but that must not be logged as a
        // second problem.
        Assert.DoesNotContain(_lines.Lines, l => l.Contains("missing"));
        AssertOpensCleanlyWith("level", level);
    }

    /// <summary>
    /// The fixed clock gives both openings the same stamp, so the second name has to be told apart
    /// by its "-2" suffix.
    /// </summary>
    [Fact]
    public void A_second_damage_in_the_same_second_is_moved_aside_under_its_own_name()
    {
        SaveProgressWithBackup();
        Inflict(Damage.Garbage, MainFile);
        Open().Dispose();
        // The first open restored the main file from the backup, so there is a file here to damage
        // again.
        Inflict(Damage.Empty, MainFile);
        Open().Dispose();

        Assert.Equal(["prefs.db.damaged-" + Stamp, "prefs.db.damaged-" + Stamp + "-2"], _folder.Names("*.damaged-*"));
        // The first damage was random bytes and the second an empty file, so content under the
        // first name shows that it was not overwritten.
        Assert.NotEmpty(File.ReadAllBytes(_folder.File("prefs.db.damaged-" + Stamp)));
    }

    [Fact]
    public void A_file_held_by_another_copy_past_the_time_out_is_reported_and_left_in_place()
    {
        SaveProgressWithBackup();

        using (HoldExclusiveLock())
        {
            // The short time-out keeps the test quick. A lock is no sign of damage, so the store
            // must throw rather than move the file or fall back to the backup.
            var error = Assert.Throws<PreferencesStoreException>(() => Open(TimeSpan.FromMilliseconds(100)));
            Assert.Contains(MainFile, error.Message);
        }

        Assert.Empty(_folder.Names("*.damaged-*"));
        AssertOpensCleanlyWith("level", 5);
    }

    [Fact]
    public void A_flush_that_cannot_commit_throws_and_keeps_the_change_for_the_next_flush()
    {
        // Opened before the lock is taken, so that the flush is what fails and not the opening.
        using (var store = Open(TimeSpan.FromMilliseconds(100)))
        {
            store.SetInt("level", 6);
            using (HoldExclusiveLock())
                Assert.Throws<PreferencesStoreException>(store.Flush);
            // The value is not set again: the lock is gone, and this flush has to write the change
            // that the failed one kept.
            store.Flush();
        }

        AssertOpensCleanlyWith("level", 6);
    }

    public enum Start { FreshFolder, SoundFile, DamagedFile, MissingFile, BlankFileWithoutBackup }

    [Theory]
    [InlineData(Start.FreshFolder)]
    [InlineData(Start.SoundFile)]
    [InlineData(Start.DamagedFile)]
    [InlineData(Start.MissingFile)]
    [InlineData(Start.BlankFileWithoutBackup)]
    public void Every_way_of_opening_commits_with_the_rollback_journal_and_extra_sync(Start start)
    {
        // A fresh folder is the one start that needs no earlier save; the others change what this
        // leaves behind.
        if (start != Start.FreshFolder) SaveProgressWithBackup();
        if (start == Start.DamagedFile) Inflict(Damage.Garbage, MainFile);
        if (start == Start.MissingFile) File.Delete(MainFile);
        if (start == Start.BlankFileWithoutBackup)
        {
            // Without the backup there is nothing to restore, so the store has to build its table
            // in the zero-length file or a new one.
            File.Delete(BackupFile);
            File.WriteAllBytes(MainFile, []);
        }

        using var store = Open();

        // The kill tests cannot catch a commit that skips its sync, so the settings are checked here.
        Assert.Equal("delete 3", store.WriteSettings);
    }

    private SqlitePreferencesStore Open(TimeSpan? busyTimeout = null) =>
        new(_folder.Path, _log, new FixedClock(Now), busyTimeout ?? SqlitePreferencesStore.DefaultBusyTimeout);

    /// <summary>Saves two entries, then opens again cleanly, which takes the backup.</summary>
    private void SaveProgressWithBackup()
    {
        using (var store = Open())
        {
            store.SetInt("level", 5);
            store.SetString("name", "Ann");
            store.Flush();
        }
        // Without this second open there would be no backup, and the tests that rely on one would
        // fail for the wrong reason; the assertion below catches that here.
        Open().Dispose();
        Assert.True(File.Exists(BackupFile));
        _lines.Clear();
    }

    private void AssertOpensCleanlyWith(string key, int value)
    {
        _lines.Clear();
        using var store = Open();
        Assert.Equal(value, store.GetInt(key, 0));
        Assert.DoesNotContain(_lines.Lines, l => l.Contains("damaged") || l.Contains("missing"));
    }

    /// <summary>
    /// The caller must dispose the connection, which ends the transaction and frees the lock. With
    /// pooling off, disposing closes the file instead of keeping the handle for reuse.
    /// </summary>
    private SqliteConnection HoldExclusiveLock()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = MainFile, Pooling = false }.ToString());
        connection.Open();
        using var begin = connection.CreateCommand();
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        return connection;
    }

    private static void Inflict(Damage damage, string path)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.FlippedBytes:
                // XOR with 0xFF changes each byte whatever it held. In an 8192-byte file this hits
                // bytes 4096 to 4127, leaving the header and the length intact.
                for (var i = bytes.Length / 2; i < bytes.Length / 2 + 32; i++) bytes[i] ^= 0xFF;
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.TruncatedToHalf:
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.TruncatedInHeader:
                // SQLite's header is 100 bytes long, so 50 cut it in two.
                File.WriteAllBytes(path, bytes[..50]);
                break;
            case Damage.Garbage:
                // The fixed seed makes the same garbage on each run, and the length stays as it
                // was.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.Empty:
                File.WriteAllBytes(path, []);
                break;
            case Damage.ForeignTable:
                // The result is a valid database whose preferences table has the wrong columns, so
                // an integrity check alone would not reveal it.
                File.Delete(path);
                using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
                {
                    connection.Open();
                    using var create = connection.CreateCommand();
                    create.CommandText = "CREATE TABLE preferences (name TEXT, value TEXT)";
                    create.ExecuteNonQuery();
                }
                break;
            case Damage.BrokenFreeList:
                BreakFreeList(path);
                break;
        }
    }

    /// <summary>
    /// Damage that reading the entries never touches (only a later write would trip on it):
    /// free pages whose list points past the end of the file.
    /// </summary>
    private static void BreakFreeList(string path)
    {
        // The connection has to be closed before the raw bytes are read and rewritten below.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            connection.Open();
            using var fill = connection.CreateCommand();
            // Twenty rows of 3000 characters need pages of their own; deleting them moves those
            // pages to the free list, and the real entries stay.
            fill.CommandText =
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 20) " +
                "INSERT INTO preferences (key, text_value) SELECT 'filler' || i, printf('%.3000c', 'x') FROM n; " +
                "DELETE FROM preferences WHERE key LIKE 'filler%';";
            fill.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(path);
        // The header stores numbers with the high byte first: 0x10 0x00 gives a page size of 4096.
        // Bytes 32 to 35 hold the page number of the first free-list page.
        var pageSize = (bytes[16] << 8) | bytes[17];
        var firstTrunk = (bytes[32] << 24) | (bytes[33] << 16) | (bytes[34] << 8) | bytes[35];
        // Zero would mean an empty free list, and the write below would have nothing to break.
        Assert.NotEqual(0, firstTrunk);
        // Pages count from 1, so page 3 at 4096 bytes a page starts at offset 8192.
        var trunk = (firstTrunk - 1) * pageSize;
        // The first four bytes of that page name the next one in the list. They become 0x7FFFFFFF,
        // a page far beyond the end of this small file.
        bytes[trunk] = 0x7F;
        bytes[trunk + 1] = bytes[trunk + 2] = bytes[trunk + 3] = 0xFF;
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose() => _folder.Dispose();
}
