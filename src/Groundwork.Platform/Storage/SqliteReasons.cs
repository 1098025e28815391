using Microsoft.Data.Sqlite;

namespace Groundwork.Platform.Storage;

/// <summary>SQLite's failures to write, said in a few words a player understands (the log keeps SQLite's own).</summary>
internal static class SqliteReasons
{
    // Primary SQLite result codes a failed create or commit reports.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    public static string Short(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        SqliteFull => "the disk is full",
        SqliteReadOnly => "the save file is read-only",
        SqliteCantOpen => "the data folder is read-only",
        SqliteBusy or SqliteLocked => "another copy of the game is saving",
        SqliteIoError => "the disk reported an error",
        _ => e.Message.TrimEnd('.'),
    };

    /// <summary>The file or folder could not be written: only a new connection can save once it can be.</summary>
    public static bool MeansReadOnly(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteReadOnly or SqliteCantOpen;
}
