using Microsoft.Data.Sqlite;

namespace Groundwork.Platform.Storage;

/// <summary>One open preferences file: integrity and layout checks, reads, the commit of changes, backups.</summary>
internal sealed class PreferencesDatabase : IDisposable
{
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS preferences (" +
        "key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT, " +
        "CHECK ((int_value IS NULL) <> (text_value IS NULL))) STRICT, WITHOUT ROWID";

    private static readonly string[] ExpectedColumns = ["key", "int_value", "text_value"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    private PreferencesDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO preferences (key, int_value, text_value) VALUES ($key, $int, $text)";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM preferences";
    }

    /// <summary>Opens (creating when allowed) the file. Errors surface as <see cref="SqliteException"/>.</summary>
    public static PreferencesDatabase Open(string path, TimeSpan busyTimeout, bool readOnly) =>
        new(SqliteFile.Open(path, busyTimeout, readOnly));

    /// <summary>What <see cref="FindDamage"/> says of a sound file without our table.</summary>
    public const string NoTable = "it has no preferences table";

    /// <summary>Null when the file is sound and has our table; otherwise what is wrong with it.</summary>
    public string? FindDamage()
    {
        var problems = ReadColumn("PRAGMA quick_check(5)");
        if (problems.Count != 1 || problems[0] != "ok")
            return "integrity check failed: " + string.Join("; ", problems);

        var columns = ReadColumn("SELECT name FROM pragma_table_info('preferences') ORDER BY cid");
        if (columns.Count == 0) return NoTable;
        if (!columns.SequenceEqual(ExpectedColumns))
            return "its preferences table has unexpected columns (" + string.Join(", ", columns) + ")";
        return null;
    }

    /// <summary>True when the file holds no table at all (a new file whose creation has not committed yet).</summary>
    public bool IsBlank() => ReadColumn("SELECT count(*) FROM sqlite_schema") is ["0"];

    /// <summary>Rollback journal, synced at every commit and on journal removal (survives power loss).</summary>
    public string UseDurableWrites()
    {
        var mode = ReadColumn("PRAGMA journal_mode = DELETE");
        _connection.Execute("PRAGMA synchronous = EXTRA");
        return mode.Count == 1 ? mode[0] : "";
    }

    /// <summary>The connection's journal mode and synchronous level, e.g. "delete 3" (3 is EXTRA).</summary>
    public string WriteSettings() =>
        ReadColumn("PRAGMA journal_mode")[0] + " " + ReadColumn("PRAGMA synchronous")[0];

    /// <summary>Creates the table and writes the entries in one transaction (a new file).</summary>
    public void Create(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        using (var create = _connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText = CreateTableSql;
            create.ExecuteNonQuery();
        }
        foreach (var (key, value) in values) Upsert(transaction, key, value);
        transaction.Commit();
    }

    /// <summary>Reads every entry; rows that do not fit an entry are reported and left in the file.</summary>
    public Dictionary<string, PreferenceValue> ReadAll(Action<string> reportBadRow)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT key, int_value, text_value FROM preferences";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (!reader.IsDBNull(2))
            {
                values[key] = PreferenceValue.Of(reader.GetString(2));
                continue;
            }
            var number = reader.GetInt64(1);
            if (number is < int.MinValue or > int.MaxValue)
            {
                reportBadRow($"entry '{key}' holds {number}, outside the 32-bit range; it is ignored");
                continue;
            }
            values[key] = PreferenceValue.Of((int)number);
        }
        return values;
    }

    /// <summary>Applies the pending changes in one immediate transaction; durable once this returns.</summary>
    public void Commit(PreferenceEntries entries)
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        if (entries.Cleared)
        {
            _deleteAll.Transaction = transaction;
            _deleteAll.ExecuteNonQuery();
        }
        foreach (var (key, change) in entries.Changes)
        {
            if (change is { } value)
            {
                Upsert(transaction, key, value);
            }
            else
            {
                _delete.Transaction = transaction;
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    /// <summary>Writes a compact copy of the file to a path that must not exist yet.</summary>
    public void BackUpTo(string path)
    {
        using var vacuum = _connection.CreateCommand();
        vacuum.CommandText = "VACUUM INTO $path";
        vacuum.Parameters.AddWithValue("$path", path);
        vacuum.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private void Upsert(SqliteTransaction transaction, string key, PreferenceValue value)
    {
        _upsert.Transaction = transaction;
        _upsertKey.Value = key;
        _upsertInt.Value = value.IsInt ? (object)value.Int : DBNull.Value;
        _upsertText.Value = (object?)value.Text ?? DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    private List<string> ReadColumn(string sql) => _connection.ReadColumn(sql);
}
