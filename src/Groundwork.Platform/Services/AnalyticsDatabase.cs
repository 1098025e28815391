/*
 * Stores analytics events and user properties in a SQLite file through one connection, which this
 * object owns and closes on Dispose. After Open, a caller runs FindDamage to learn whether the
 * file is usable, then CreateTables before the first write to a new file. Insert adds events and
 * trims old ones, ReadRecent returns them in time of insertion, and user properties are plain name
 * and value pairs. SQLite errors pass through to the caller, while single unreadable event rows
 * are only reported.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Groundwork.Platform.Storage;

namespace Groundwork.Platform.Services;

/// <summary>
/// The analytics file: a table of events (time, name, properties as a JSON object) and a table
/// of user properties. Values always travel as parameters, never inside the SQL text.
/// </summary>
internal sealed class AnalyticsDatabase : IDisposable
{
    public const string GenderProperty = "gender";
    public const string BirthYearProperty = "birth_year";

    /// <summary>
    /// IF NOT EXISTS lets this run on every open without touching existing data. STRICT makes
    /// SQLite enforce the column types.
    /// </summary>
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, time TEXT NOT NULL, name TEXT NOT NULL, properties TEXT NOT NULL) STRICT;" +
        "CREATE TABLE IF NOT EXISTS user_properties (name TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) STRICT, WITHOUT ROWID;";

    /// <summary>
    /// Names and order must match the CREATE TABLE text above, because FindDamage compares them as
    /// sequences and would report a mismatch as damage.
    /// </summary>
    private static readonly string[] EventColumns = ["id", "time", "name", "properties"];
    private static readonly string[] UserColumns = ["name", "value"];

    private readonly SqliteConnection _connection;

    private AnalyticsDatabase(SqliteConnection connection)
    {
        _connection = connection;
    }

    /// <summary>Opens the file (creating it unless read-only). Errors surface as <see cref="SqliteException"/>.</summary>
    public static AnalyticsDatabase Open(string path, bool readOnly) =>
        new(SqliteFile.Open(path, TimeSpan.FromSeconds(5), readOnly));

    /// <summary>Null when the file is sound and has our tables (or none yet, when <paramref name="allowEmpty"/>); otherwise what is wrong.</summary>
    public string? FindDamage(bool allowEmpty)
    {
        // A sound database answers with the single row "ok"; otherwise there is a row per problem,
        // at most 5 here.
        var problems = ReadColumn("PRAGMA quick_check(5)");
        if (problems.Count != 1 || problems[0] != "ok") return "integrity check failed: " + string.Join("; ", problems);
        var events = ReadColumn("SELECT name FROM pragma_table_info('events') ORDER BY cid");
        var user = ReadColumn("SELECT name FROM pragma_table_info('user_properties') ORDER BY cid");
        // The table_info query gives no rows for a missing table, so two empty lists mean a new
        // file. If just one table is missing, the checks below report it even when allowEmpty is
        // true.
        if (events.Count == 0 && user.Count == 0 && allowEmpty) return null;
        if (!events.SequenceEqual(EventColumns)) return "it has no events table of the expected columns";
        if (!user.SequenceEqual(UserColumns)) return "it has no user_properties table of the expected columns";
        return null;
    }

    public void CreateTables() => _connection.Execute(CreateSql);

    /// <summary>Adds an event and drops the oldest beyond <paramref name="keep"/>, in one transaction.</summary>
    public void Insert(AnalyticsEvent e, int keep)
    {
        // Not deferred, so the write lock is taken here at the start instead of at the first write
        // inside the transaction.
        using var transaction = _connection.BeginTransaction(deferred: false);
        using (var insert = _connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO events (time, name, properties) VALUES ($time, $name, $properties)";
            // Round-trip format in UTC, ending in Z, keeps the full precision and reads back the
            // same under any culture.
            insert.Parameters.AddWithValue("$time", e.Time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            insert.Parameters.AddWithValue("$name", e.Name);
            insert.Parameters.AddWithValue("$properties", JsonSerializer.Serialize(e.Properties));
            insert.ExecuteNonQuery();
        }
        using (var trim = _connection.CreateCommand())
        {
            trim.Transaction = transaction;
            // Works on ids, not on a row count: with a highest id of 12 and keep 10, ids up to 2
            // go and 3 to 12 stay. While the highest id is at most keep, nothing is deleted.
            trim.CommandText = "DELETE FROM events WHERE id <= (SELECT MAX(id) FROM events) - $keep";
            trim.Parameters.AddWithValue("$keep", keep);
            trim.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    public void SetUserProperty(string name, string value)
    {
        using var upsert = _connection.CreateCommand();
        // The name is the primary key, so a second value for the same name replaces the first.
        upsert.CommandText = "INSERT OR REPLACE INTO user_properties (name, value) VALUES ($name, $value)";
        upsert.Parameters.AddWithValue("$name", name);
        upsert.Parameters.AddWithValue("$value", value);
        upsert.ExecuteNonQuery();
    }

    public Dictionary<string, string> ReadUserProperties()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT name, value FROM user_properties";
        using var reader = select.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetString(1);
        return values;
    }

    /// <summary>The last <paramref name="count"/> events, oldest first; a row that does not read is reported and skipped.</summary>
    public List<AnalyticsEvent> ReadRecent(int count, Action<string> reportBadRow)
    {
        var events = new List<AnalyticsEvent>();
        // SQLite takes a negative LIMIT as no limit, so without this check a negative count would
        // return the whole table.
        if (count <= 0) return events;
        using var select = _connection.CreateCommand();
        // Descending order makes LIMIT pick the newest rows; the list is reversed at the end.
        // Skipped bad rows still use up the limit, so fewer than count events may come back.
        select.CommandText = "SELECT id, time, name, properties FROM events ORDER BY id DESC LIMIT $count";
        select.Parameters.AddWithValue("$count", count);
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetInt64(0);
            // A time without an offset is taken as UTC, not as local time.
            if (!DateTimeOffset.TryParse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            {
                reportBadRow($"event {id} has an unreadable time '{reader.GetString(1)}'");
                continue;
            }
            Dictionary<string, string>? properties;
            try
            {
                properties = JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(3));
            }
            catch (JsonException ex)
            {
                // Also reached when the text is valid JSON but not an object of string values.
                reportBadRow($"event {id} has unreadable properties: {ex.Message}");
                continue;
            }
            // The JSON text null deserializes to null without an exception and becomes an empty
            // set.
            events.Add(new AnalyticsEvent(time, reader.GetString(2), properties ?? []));
        }
        events.Reverse();
        return events;
    }

    public void Dispose() => _connection.Dispose();

    private List<string> ReadColumn(string sql) => _connection.ReadColumn(sql);
}
