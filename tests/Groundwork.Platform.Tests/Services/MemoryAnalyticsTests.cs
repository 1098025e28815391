/*
 * Checks the in-memory analytics store: what it records, what it logs and how many events it
 * keeps. CustomEvent adds an event and a log line, the user setters fill properties and log
 * without adding an event, and Recent returns the newest events in the order they arrived.
 */
using Groundwork.Platform.Logging;
using Groundwork.Platform.Services;

namespace Groundwork.Platform.Tests.Services;

public class MemoryAnalyticsTests
{
    /// <summary>
    /// Holds the clock still, so event times can be compared exactly.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Events_are_kept_with_time_name_and_properties_and_written_to_the_log()
    {
        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        var at = new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
        var analytics = new MemoryAnalytics(log, new FixedTime(at));
        analytics.CustomEvent("Level : 3");
        analytics.CustomEvent("shop", new Dictionary<string, string> { ["item"] = "crane" });
        analytics.SetUserGender(UserGender.Female);
        analytics.SetUserBirthYear(1990);

        var recent = analytics.Recent(10);
        Assert.Equal(["Level : 3", "shop"], recent.Select(e => e.Name));
        Assert.All(recent, e => Assert.Equal(at, e.Time));
        Assert.Empty(recent[0].Properties);
        Assert.Equal("crane", recent[1].Properties["item"]);
        Assert.Equal((UserGender.Female, 1990), (analytics.UserGender, analytics.UserBirthYear));
        Assert.Equal(["analytics event \"Level : 3\"", "analytics event \"shop\" item=\"crane\"", "analytics user gender Female", "analytics user birth year 1990"], lines.Lines);
    }

    [Fact]
    public void Only_the_most_recent_events_are_kept()
    {
        // With room for three, adding e4 and e5 pushes out e1 and e2. Asking for more than is held
        // returns what there is, and asking for 0 returns nothing.
        var analytics = new MemoryAnalytics(new Log(), capacity: 3);
        for (var i = 1; i <= 5; i++) analytics.CustomEvent("e" + i);
        Assert.Equal(["e3", "e4", "e5"], analytics.Recent(10).Select(e => e.Name));
        Assert.Equal(["e4", "e5"], analytics.Recent(2).Select(e => e.Name));
        Assert.Empty(analytics.Recent(0));
    }

    [Fact]
    public void Properties_passed_in_are_copied()
    {
        var analytics = new MemoryAnalytics(new Log());
        var props = new Dictionary<string, string> { ["k"] = "v" };
        analytics.CustomEvent("e", props);
        // Changed after the call: a store that kept the caller's dictionary would now report the
        // new value.
        props["k"] = "changed";
        Assert.Equal("v", analytics.Recent(1)[0].Properties["k"]);
    }
}
