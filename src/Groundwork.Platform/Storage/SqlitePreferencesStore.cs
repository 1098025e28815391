using Microsoft.Data.Sqlite;
using Groundwork.Platform.Logging;

namespace Groundwork.Platform.Storage;

/// <summary>
/// Preferences kept in <c>prefs.db</c> in the data folder. Changes collect in memory and
/// <see cref="Flush"/> commits them in one durable transaction. Used from one thread; see Storage/README.md.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>How long a second running copy of the game waits for the other's commit.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    // Primary SQLite result codes a failed commit reports.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    private readonly Log _log;
    private readonly TimeSpan _busyTimeout;
    private PreferencesDatabase _database;
    private bool _reopenBeforeCommit;
    private readonly PreferenceEntries _entries;
    private bool _disposed;

    public SqlitePreferencesStore(string dataFolder, Log log)
        : this(dataFolder, log, TimeProvider.System, DefaultBusyTimeout)
    {
    }

    internal SqlitePreferencesStore(string dataFolder, Log log, TimeProvider clock, TimeSpan busyTimeout)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _busyTimeout = busyTimeout;
        var folder = Path.GetFullPath(dataFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesStoreException($"Data folder '{folder}' could not be created: {e.Message}", e);
        }
        FilePath = Path.Combine(folder, FileName);
        var opener = new PreferencesFileOpener(FilePath, log, clock, busyTimeout);
        BackupPath = opener.BackupPath;
        (_database, var values) = opener.Open();
        _entries = new PreferenceEntries(values);
    }

    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>Journal mode and synchronous level of the open file (the kill tests cannot see a missing sync).</summary>
    internal string WriteSettings => _database.WriteSettings();

    public int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _entries.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _entries.Set(key, PreferenceValue.Of(value));
    }

    public string GetString(string key, string defaultValue)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _entries.GetString(key, defaultValue);
    }

    public void SetString(string key, string value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(value);
        _entries.Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _entries.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _entries.Delete(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _entries.DeleteAll();
    }

    /// <summary>
    /// Commits the pending changes; on failure they stay pending (the next Flush tries again) and
    /// the exception names the file and the cause.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_entries.HasChanges) return;
        try
        {
            if (_reopenBeforeCommit) Reopen();
            _database.Commit(_entries);
        }
        catch (SqliteException e)
        {
            // SQLite opens a file it may not write read-only and keeps it so: once the file or
            // folder is writable again, only a new connection can save.
            _reopenBeforeCommit |= (e.SqliteErrorCode & 0xFF) is SqliteReadOnly or SqliteCantOpen;
            throw new PreferencesStoreException($"Preferences could not be saved to '{FilePath}': {e.Message}", e, ShortReason(e));
        }
        _entries.AcceptChanges();
    }

    private void Reopen()
    {
        // A file that is gone is not silently replaced by an empty one; the next start restores it.
        if (!File.Exists(FilePath)) throw new PreferencesStoreException($"Preferences could not be saved to '{FilePath}': the file is gone", reason: "the save file is gone");
        var reopened = PreferencesDatabase.Open(FilePath, _busyTimeout, readOnly: false);
        try
        {
            reopened.UseDurableWrites();
        }
        catch
        {
            reopened.Dispose();
            throw;
        }
        _database.Dispose();
        _database = reopened;
        _reopenBeforeCommit = false;
    }

    // The player reads this on the end panel; the log keeps SQLite's own words.
    private static string ShortReason(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        SqliteFull => "the disk is full",
        SqliteReadOnly => "the save file is read-only",
        SqliteCantOpen => "the data folder is read-only",
        SqliteBusy or SqliteLocked => "another copy of the game is saving",
        SqliteIoError => "the disk reported an error",
        _ => e.Message.TrimEnd('.'),
    };

    /// <summary>Commits what is still pending (a failure is logged, not thrown) and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            Flush();
        }
        catch (PreferencesStoreException e)
        {
            _log.Error(e.Message);
        }
        _disposed = true;
        _database.Dispose();
    }
}
