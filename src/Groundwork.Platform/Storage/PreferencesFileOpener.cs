using System.Globalization;
using Microsoft.Data.Sqlite;
using Groundwork.Platform.Logging;

namespace Groundwork.Platform.Storage;

/// <summary>
/// Opens the preferences file at start-up. A sound file is used as it is and copied to the
/// backup; a damaged one is moved aside under a timestamped name (never overwritten) and the
/// entries come back from the backup when that one is sound, else the store starts empty.
/// </summary>
internal sealed class PreferencesFileOpener(string path, Log log, TimeProvider clock, TimeSpan busyTimeout)
{
    // Primary result codes that mean "this file is not a usable preferences file".
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    public string BackupPath { get; } = path + ".bak";

    /// <summary>What the log says of a folder found where a file should be.</summary>
    public const string IsDirectory = "it is a directory, not a file";

    /// <summary>
    /// The open file and its entries. When there is no file and none can be created (a read-only
    /// or full data folder), the database is null, <c>NotCreated</c> says why, and the entries are
    /// what the backup held (or none): the run can go on without saving.
    /// </summary>
    public (PreferencesDatabase? Database, Dictionary<string, PreferenceValue> Values, PreferencesStoreException? NotCreated) Open()
    {
        if (Directory.Exists(path))
        {
            // Nothing of ours is in it, but it may be someone's: moved aside whole, never deleted.
            MoveAside(path, IsDirectory);
        }
        else if (File.Exists(path))
        {
            var database = TryOpenSound(out var values, out var damage);
            if (database is not null)
            {
                log.Info($"Preferences: '{path}' ({values.Count} entries).");
                TakeBackup(database);
                return (database, values, null);
            }
            MoveAside(path, damage);
        }
        else if (!File.Exists(BackupPath))
        {
            Dictionary<string, PreferenceValue> none = [];
            return Created(none);
        }
        else
        {
            log.Warn($"Preferences file '{path}' is missing; restoring it from the backup.");
        }

        return Created(ReadBackup());
    }

    private (PreferencesDatabase?, Dictionary<string, PreferenceValue>, PreferencesStoreException?) Created(Dictionary<string, PreferenceValue> values)
    {
        try
        {
            return (CreateFile(values), values, null);
        }
        catch (PreferencesStoreException e)
        {
            return (null, values, e);
        }
    }

    private PreferencesDatabase? TryOpenSound(out Dictionary<string, PreferenceValue> values, out string damage)
    {
        values = [];
        PreferencesDatabase? database = null;
        try
        {
            database = PreferencesDatabase.Open(path, busyTimeout, readOnly: false);
            damage = database.FindDamage() ?? "";
            if (damage.Length == 0)
            {
                var mode = database.UseDurableWrites();
                if (mode != "delete") log.Warn($"Preferences file '{path}' stays in journal mode '{mode}'.");
                values = database.ReadAll(problem => log.Warn($"Preferences file '{path}': {problem}."));
                return database;
            }
            if (damage == PreferencesDatabase.NoTable && database.IsBlank() && !File.Exists(BackupPath))
            {
                // A second copy of the game starting at the same moment is still creating this
                // file, and there is nothing to restore: create the table too (waiting for the
                // other's commit) instead of moving the other's new file aside.
                database.UseDurableWrites();
                database.Create(new Dictionary<string, PreferenceValue>());
                values = database.ReadAll(problem => log.Warn($"Preferences file '{path}': {problem}."));
                return database;
            }
        }
        catch (SqliteException e) when (MeansDamaged(e))
        {
            damage = e.Message.TrimEnd('.');
        }
        catch (SqliteException e)
        {
            database?.Dispose();
            throw new PreferencesStoreException($"Preferences file '{path}' could not be opened: {e.Message}", e);
        }
        database?.Dispose();
        return null;
    }

    private Dictionary<string, PreferenceValue> ReadBackup()
    {
        if (Directory.Exists(BackupPath)) MoveAside(BackupPath, IsDirectory);
        if (!File.Exists(BackupPath))
        {
            log.Warn($"No preferences backup '{BackupPath}'; starting with empty preferences.");
            return [];
        }
        string damage;
        try
        {
            using var backup = PreferencesDatabase.Open(BackupPath, busyTimeout, readOnly: true);
            damage = backup.FindDamage() ?? "";
            if (damage.Length == 0)
            {
                var values = backup.ReadAll(problem => log.Warn($"Preferences backup '{BackupPath}': {problem}."));
                log.Info($"Preferences restored from backup '{BackupPath}' ({values.Count} entries).");
                return values;
            }
        }
        catch (SqliteException e)
        {
            // Only this process ever touches the backup, so any failure to read it means it is unusable.
            damage = e.Message.TrimEnd('.');
        }
        MoveAside(BackupPath, damage);
        log.Warn("Starting with empty preferences.");
        return [];
    }

    private PreferencesDatabase CreateFile(Dictionary<string, PreferenceValue> values)
    {
        PreferencesDatabase? database = null;
        try
        {
            database = PreferencesDatabase.Open(path, busyTimeout, readOnly: false);
            database.UseDurableWrites();
            database.Create(values);
            return database;
        }
        catch (SqliteException e)
        {
            database?.Dispose();
            // On a full disk SQLite may leave the empty file it began: ours, holding nothing, and
            // it would look like another copy's file being created at the next start.
            RemoveBlank();
            throw new PreferencesStoreException($"Preferences file '{path}' could not be created: {e.Message}", e, SqliteReasons.Short(e));
        }
    }

    private void RemoveBlank()
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == 0) File.Delete(path);
            if (File.Exists(path + "-journal") && !File.Exists(path)) File.Delete(path + "-journal");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place it is taken for another copy's new file and filled in then.
        }
    }

    /// <summary>Copies the sound file to the backup through a temporary file, so the backup is always whole.</summary>
    private void TakeBackup(PreferencesDatabase database)
    {
        // Per process, so two running copies never write the same temporary file.
        var temporary = $"{BackupPath}.tmp-{Environment.ProcessId}";
        try
        {
            File.Delete(temporary);
            database.BackUpTo(temporary);
            using (var written = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite))
                written.Flush(flushToDisk: true);
            File.Move(temporary, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"Preferences backup '{BackupPath}' could not be written: {e.Message}");
            TryDelete(temporary);
        }
    }

    private void MoveAside(string file, string reason)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{file}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside) || File.Exists(aside + "-journal"); n++)
            aside = $"{file}.damaged-{stamp}-{n}";
        try
        {
            if (Directory.Exists(file)) Directory.Move(file, aside);
            else File.Move(file, aside);
            // A leftover rollback journal belongs to the damaged file; left in place it would be
            // played back into the fresh one.
            if (File.Exists(file + "-journal")) File.Move(file + "-journal", aside + "-journal");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesStoreException(
                $"Preferences file '{file}' is damaged ({reason}) and could not be moved aside: {e.Message}", e);
        }
        log.Error($"Preferences file '{file}' is damaged ({reason}); moved it aside to '{aside}'.");
    }

    private static bool MeansDamaged(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteCantOpen;

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing reads the temporary file; a leftover is harmless.
        }
    }
}
