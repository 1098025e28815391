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

    private readonly Log _log;
    private readonly TimeSpan _busyTimeout;
    private readonly PreferencesFileOpener _opener;
    private PreferencesDatabase? _database;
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
        _opener = new PreferencesFileOpener(FilePath, log, clock, busyTimeout);
        BackupPath = _opener.BackupPath;
        (_database, var values, var notCreated) = _opener.Open();
        _entries = new PreferenceEntries(values);
        if (notCreated is not null)
        {
            // Nothing saved is lost (there is no file); the run goes on and every save tries again.
            NotSaving = notCreated.Reason;
            log.Warn($"{notCreated.Message.TrimEnd('.')}; progress is kept for this run only ({notCreated.Reason}), and each save tries again");
        }
    }

    /// <summary>While no file could be created: why, in a few words a player understands; null once saving works.</summary>
    public string? NotSaving { get; private set; }

    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>Journal mode and synchronous level of the open file (the kill tests cannot see a missing sync).</summary>
    internal string WriteSettings => _database?.WriteSettings() ?? "";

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
            if (_database is null) OpenLate();
            else if (_reopenBeforeCommit) Reopen();
            _database!.Commit(_entries);
        }
        catch (SqliteException e)
        {
            // SQLite opens a file it may not write read-only and keeps it so: once the file or
            // folder is writable again, only a new connection can save.
            _reopenBeforeCommit |= SqliteReasons.MeansReadOnly(e);
            throw new PreferencesStoreException($"Preferences could not be saved to '{FilePath}': {e.Message}", e, SqliteReasons.Short(e));
        }
        _entries.AcceptChanges();
    }

    // No file could be created at start: try again, as the start did (a file made meanwhile, by
    // another copy, is opened, not replaced). This run's changes are then committed over it.
    private void OpenLate()
    {
        var (database, _, notCreated) = _opener.Open();
        if (notCreated is not null)
        {
            NotSaving = notCreated.Reason;
            throw new PreferencesStoreException($"Preferences could not be saved to '{FilePath}': {notCreated.InnerException?.Message ?? notCreated.Message}", notCreated, notCreated.Reason);
        }
        _database = database;
        NotSaving = null;
        _log.Info($"Preferences: '{FilePath}' created; progress is saved from now on.");
    }

    private void Reopen()
    {
        if (_database is null) return;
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
        _database?.Dispose();
    }
}
