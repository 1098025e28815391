using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;

namespace Groundwork.Platform.Tests.Storage;

// A save that cannot be written, on a real small filesystem: the store still opens, the failed
// commit says which file and why, nothing already saved is lost, and once the disk can be
// written again the next flush saves what was pending.
public sealed class UnwritableSaveTests
{
    public enum Damage { DiskFull, ReadOnlyFile, ReadOnlyFolder }

    [SkippableTheory]
    [InlineData(Damage.DiskFull, "SQLite Error 13: 'database or disk is full'", "the disk is full")]
    [InlineData(Damage.ReadOnlyFile, "SQLite Error 8: 'attempt to write a readonly database'", "the save file is read-only")]
    [InlineData(Damage.ReadOnlyFolder, "SQLite Error 8: 'attempt to write a readonly database'", "the save file is read-only")]
    public void A_failed_commit_names_the_file_keeps_the_saved_values_and_the_next_flush_retries(Damage damage, string error, string reason)
    {
        using var disk = SmallFilesystem.TryMount(128, out var skip);
        Skip.If(disk is null, skip);
        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        using (var first = new SqlitePreferencesStore(disk.Path, log))
        {
            first.SetInt("level", 3);
            first.Flush();
        }
        Inflict(disk, damage);

        var store = new SqlitePreferencesStore(disk.Path, log);
        Assert.Equal(3, store.GetInt("level", 0));
        store.SetInt("level", 4);
        var failure = Assert.Throws<PreferencesStoreException>(store.Flush);
        Assert.Equal($"Preferences could not be saved to '{disk.File("prefs.db")}': {error}.", failure.Message);
        Assert.Equal(reason, failure.Reason);
        Assert.Equal(4, store.GetInt("level", 0));
        Assert.Throws<PreferencesStoreException>(store.Flush);

        Heal(disk, damage);
        store.Flush();
        store.Dispose();
        using var reopened = new SqlitePreferencesStore(disk.Path, new Log());
        Assert.Equal(4, reopened.GetInt("level", 0));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.damaged-*"));
    }

    private static void Inflict(SmallFilesystem disk, Damage damage)
    {
        switch (damage)
        {
            case Damage.DiskFull: disk.Fill(); break;
            case Damage.ReadOnlyFile: disk.MakeFileReadOnly("prefs.db"); break;
            case Damage.ReadOnlyFolder: disk.MakeReadOnly(); break;
        }
    }

    private static void Heal(SmallFilesystem disk, Damage damage)
    {
        switch (damage)
        {
            case Damage.DiskFull: disk.Free(); break;
            case Damage.ReadOnlyFile: disk.MakeFileWritable("prefs.db"); break;
            case Damage.ReadOnlyFolder: disk.MakeWritable(); break;
        }
    }

    // No prefs.db yet and none can be made: the store opens anyway with nothing saved to lose,
    // says why once, every flush tries again, and the first one after the folder heals creates it.
    [SkippableTheory]
    [InlineData(Damage.DiskFull, "SQLite Error 13: 'database or disk is full'", "the disk is full")]
    [InlineData(Damage.ReadOnlyFolder, "SQLite Error 14: 'unable to open database file'", "the data folder is read-only")]
    public void No_file_can_be_created_the_run_goes_on_in_memory_and_each_flush_retries(Damage damage, string error, string reason)
    {
        using var disk = SmallFilesystem.TryMount(128, out var skip);
        Skip.If(disk is null, skip);
        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        Inflict(disk, damage);

        var store = new SqlitePreferencesStore(disk.Path, log);

        Assert.Equal(reason, store.NotSaving);
        Assert.Contains($"Preferences file '{disk.File("prefs.db")}' could not be created: {error}; progress is kept for this run only ({reason}), and each save tries again", lines.Lines);
        store.SetInt("levelUnlock", 2);
        var failure = Assert.Throws<PreferencesStoreException>(store.Flush);
        Assert.Equal($"Preferences could not be saved to '{disk.File("prefs.db")}': {error}.", failure.Message);
        Assert.Equal(reason, failure.Reason);
        Assert.Equal(2, store.GetInt("levelUnlock", 0));
        // A failed try leaves no empty file behind, which the next start would take for another copy's.
        Assert.False(File.Exists(disk.File("prefs.db")));

        Heal(disk, damage);
        store.Flush();
        Assert.Null(store.NotSaving);
        store.Dispose();
        using var reopened = new SqlitePreferencesStore(disk.Path, new Log());
        Assert.Equal(2, reopened.GetInt("levelUnlock", 0));
    }
}
