/*
 * Checks the analytics store that keeps events and user properties in an SQLite file. Most tests
 * write through one instance, dispose it, and then reopen the folder or call ReadFile, so what
 * they see must have come from disk. Open repairs by moving an unusable file aside and starting
 * afresh, whereas ReadFile changes nothing and reports problems or throws. The Sql helper goes
 * around the store to plant layouts and rows that it would not write itself.
 */
using Groundwork.Platform.Logging;
using Groundwork.Platform.Services;
using Groundwork.Platform.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Groundwork.Platform.Tests.Services;

public sealed class SqliteAnalyticsTests : IDisposable
{
    private static readonly DateTimeOffset At = new(2026, 5, 1, 12, 30, 15, TimeSpan.Zero);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so folder, log and captured lines
    /// are not shared between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly CapturingLogSink _lines = new();

    public SqliteAnalyticsTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File(SqliteAnalytics.FileName);

    private SqliteAnalytics Open(int maxEvents = SqliteAnalytics.DefaultMaxEvents) =>
        SqliteAnalytics.Open(_folder.Path, _log, new FixedClock(At), maxEvents);

    [Fact]
    public void Events_and_user_properties_survive_a_reopen_and_are_logged()
    {
        // Holds a quote that would end an SQL string literal. As event name and property key it
        // must come back as plain text, with the events table intact.
        const string hostile = "x'); DROP TABLE events; --";
        using (var analytics = Open())
        {
            analytics.CustomEvent("Level : 3");
            analytics.CustomEvent(hostile, new Dictionary<string, string> { ["item"] = "crane \"XL\"", [hostile] = "'" });
            analytics.SetUserGender(UserGender.Female);
            analytics.SetUserBirthYear(1990);
        }

        using var reopened = Open();
        var recent = reopened.Recent(10);
        Assert.Equal(["Level : 3", hostile], recent.Select(e => e.Name));
        Assert.All(recent, e => Assert.Equal(At, e.Time));
        Assert.Empty(recent[0].Properties);
        Assert.Equal(new Dictionary<string, string> { ["item"] = "crane \"XL\"", [hostile] = "'" }, recent[1].Properties);
        Assert.Equal((UserGender.Female, 1990), (reopened.UserGender, reopened.UserBirthYear));
        // The reopened store uses the same log, so this exact list also shows that loading stored
        // data writes no lines.
        Assert.Equal(["analytics event \"Level : 3\"", $"analytics event \"{hostile}\" item=\"crane \"XL\"\" {hostile}=\"'\"",
            "analytics user gender Female", "analytics user birth year 1990"], _lines.Lines);
    }

    [Fact]
    public void Only_the_newest_events_are_kept_and_recent_counts_from_the_end()
    {
        // The limit is applied in the file: five events go in, and three are there after the
        // reopen.
        using (var analytics = Open(maxEvents: 3))
            for (var i = 1; i <= 5; i++) analytics.CustomEvent("e" + i);

        using var reopened = Open(maxEvents: 3);
        Assert.Equal(["e3", "e4", "e5"], reopened.Recent(10).Select(e => e.Name));
        Assert.Equal(["e4", "e5"], reopened.Recent(2).Select(e => e.Name));
        Assert.Empty(reopened.Recent(0));
        // Nothing was set, so gender reads Unknown and the birth year is null, not 0.
        Assert.Equal((UserGender.Unknown, (int?)null), (reopened.UserGender, reopened.UserBirthYear));
    }

    /// <summary>
    /// One case is not a database at all; the other is a valid database whose events table has the
    /// wrong columns, so it opens and must be caught by its layout.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not an SQLite file, just text that got here somehow") },
        { "tables of another layout", path => Sql(path, "CREATE TABLE events (when_ TEXT, what TEXT)") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_is_moved_aside_and_a_fresh_one_started(string name, Action<string> damage)
    {
        // The name just labels the case in the test results; the discard marks the parameter as
        // used.
        _ = name;
        damage(DbPath);
        var before = File.ReadAllBytes(DbPath);

        using (var analytics = Open())
        {
            analytics.CustomEvent("after");
            Assert.Equal(["after"], analytics.Recent(5).Select(e => e.Name));
        }

        var aside = Assert.Single(_folder.Names(SqliteAnalytics.FileName + ".damaged-*"));
        // The suffix is the injected clock's time in UTC: 12:30:15 on 1 May 2026 becomes
        // 20260501T123015Z.
        Assert.Equal("analytics.db.damaged-20260501T123015Z", aside);
        // The damaged file must be kept byte for byte, so whatever it holds can still be examined.
        Assert.Equal(before, File.ReadAllBytes(_folder.File(aside)));
        Assert.Contains(_lines.Lines, l => l.Contains("is damaged") && l.Contains(aside));
    }

    [Fact]
    public void Reading_a_file_changes_nothing_and_gives_events_and_user()
    {
        using (var analytics = Open())
        {
            analytics.CustomEvent("a");
            analytics.CustomEvent("b");
            analytics.SetUserGender(UserGender.Male);
        }
        var before = File.ReadAllBytes(DbPath);

        // The limit counts from the newest event, so 1 gives b and not a.
        var contents = SqliteAnalytics.ReadFile(DbPath, 1);

        Assert.Equal(["b"], contents.Events.Select(e => e.Name));
        Assert.Equal((UserGender.Male, (int?)null), (contents.Gender, contents.BirthYear));
        Assert.Empty(contents.Problems);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void Unreadable_rows_are_reported_and_skipped()
    {
        using (var analytics = Open()) analytics.CustomEvent("good");
        // The good event has number 1, so these rows become 2 and 3. The first has a time that
        // does not parse, the second JSON that breaks off.
        Sql(DbPath, "INSERT INTO events (time, name, properties) VALUES ('yesterday', 'bad time', '{}'), ('2026-05-01T00:00:00Z', 'bad json', '[1')");
        Sql(DbPath, "INSERT INTO user_properties (name, value) VALUES ('gender', 'Robot')");

        var contents = SqliteAnalytics.ReadFile(DbPath, 10);

        Assert.Equal(["good"], contents.Events.Select(e => e.Name));
        Assert.Equal(UserGender.Unknown, contents.Gender);
        // Two rows and the gender make three problems. None stops the read: the rows are left out
        // and the gender falls back to Unknown.
        Assert.Equal(3, contents.Problems.Count);
        Assert.Contains(contents.Problems, p => p.StartsWith("event 2 has an unreadable time 'yesterday'"));
        Assert.Contains(contents.Problems, p => p.StartsWith("event 3 has unreadable properties"));
        Assert.Contains(contents.Problems, p => p.StartsWith("user gender 'Robot' is not one of Male, Female, Unknown"));
    }

    [Fact]
    public void Reading_a_missing_or_damaged_file_says_which_and_why()
    {
        // Runs before the file is written. Opening an SQLite connection with default settings
        // would create the file, so absence has to be reported as an error of its own.
        var missing = Assert.Throws<FileNotFoundException>(() => SqliteAnalytics.ReadFile(DbPath, 5));
        Assert.Equal($"Analytics file '{DbPath}' does not exist.", missing.Message);

        File.WriteAllText(DbPath, "garbage that is long enough to not be an empty database file at all");
        var damaged = Assert.Throws<IOException>(() => SqliteAnalytics.ReadFile(DbPath, 5));
        Assert.StartsWith($"Analytics file '{DbPath}' cannot be read: ", damaged.Message);
    }

    /// <summary>
    /// Creates the database if it is missing, which the other-layout case relies on. Pooling is off
    /// so that disposing the connection releases the file; a pooled one could keep it open while
    /// the test reads it or the store moves it.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
