using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Groundwork.Platform.Storage;

/// <summary>Opening our SQLite files and the small statements their checks run.</summary>
internal static class SqliteFile
{
    /// <summary>Opens (creating when allowed) the file with a busy time-out. Errors surface as <see cref="SqliteException"/>.</summary>
    public static SqliteConnection Open(string path, TimeSpan busyTimeout, bool readOnly)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose and block moving it aside.
            Pooling = false,
            // Seconds; 0 would mean "wait forever".
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            connection.Execute("PRAGMA busy_timeout = " + ((long)busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The first column of every row the statement returns (null as "").</summary>
    public static List<string> ReadColumn(this SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return rows;
    }

    public static void Execute(this SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
