/*
 * Checks the analytics command on a database in a temporary folder: a filled one, none at all and
 * a damaged one. Events are written through SqliteAnalytics with a fixed clock, then Run calls the
 * command with that folder and the tests read its exit code and its two writers.
 */
using Groundwork.Commands;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Services;
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Settings;

public sealed class AnalyticsCommandTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gw-analytics-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string DbPath => Path.Combine(_data, SqliteAnalytics.FileName);

    private int Run() => AnalyticsCommand.Run(new GameOptions { Command = GameCommand.Analytics, DataDir = _data }, _out, _err);

    /// <summary>
    /// A clock that stands still, so the time printed with each event is known in advance.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Prints_the_user_and_the_last_events_oldest_first()
    {
        // The block closes the database before the command opens it, and before Dispose deletes
        // its folder.
        using (var analytics = SqliteAnalytics.Open(_data, new Log(), new FixedTime(new DateTimeOffset(2026, 5, 1, 8, 0, 0, TimeSpan.Zero))))
        {
            // With the shop event below this makes ShownEvents + 3 events, so the three oldest
            // fall off the list and the first one shown is level 4.
            for (var level = 1; level <= AnalyticsCommand.ShownEvents + 2; level++) analytics.CustomEvent("Level : " + level);
            analytics.CustomEvent("shop\u001b[2J", new Dictionary<string, string> { ["item"] = "crane" });
            analytics.SetUserBirthYear(1990);
        }

        Assert.Equal(0, Run());

        var lines = _out.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal([$"analytics in '{DbPath}'", "user gender Unknown, birth year 1990", $"last {AnalyticsCommand.ShownEvents} event(s), oldest first:"], lines[..3]);
        Assert.Equal("2026-05-01 08:00:00Z  Level : 4", lines[3]);
        Assert.Equal("2026-05-01 08:00:00Z  shop\\u001B[2J  item=\"crane\"", lines[^1]);
        // Three heading lines, then one line per shown event.
        Assert.Equal(3 + AnalyticsCommand.ShownEvents, lines.Length);
        Assert.Empty(_err.ToString());
    }

    [Fact]
    public void No_file_yet_is_said_and_nothing_is_created()
    {
        Assert.Equal(0, Run());
        Assert.Equal($"no analytics recorded yet ('{DbPath}' does not exist)", _out.ToString().Trim());
        Assert.False(File.Exists(DbPath));
    }

    [Fact]
    public void Damaged_file_fails_with_its_name_and_is_left_alone()
    {
        File.WriteAllText(DbPath, "not a database, but long enough to be read as one by mistake");
        // Taken before the command runs, to show that reading a damaged file neither repairs nor
        // replaces it.
        var before = File.ReadAllBytes(DbPath);

        Assert.Equal(AnalyticsCommand.Failed, Run());

        Assert.StartsWith($"groundwork analytics: Analytics file '{DbPath}' cannot be read: ", _err.ToString());
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }
}
