using System.Globalization;
using System.Text;
using Groundwork.Game;
using Groundwork.Game.Settings;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;

namespace Groundwork.StorageProbe;

/// <summary>
/// Usage: probe DATA_FOLDER [--ack-before-commit]. Continues the "level" counter: sets it,
/// flushes, then prints the value (an acknowledgement). The switch prints before flushing, the
/// fault the kill tests must be able to catch.
/// probe DATA_FOLDER --count KEY N: sets KEY to 1..N, flushing each, then exits (two running
/// copies of the game writing at once).
/// probe DATA_FOLDER --settings CONTENT_DIR: the game's settings screen at its fastest: round
/// k sets the master volume to k mod 101 and the camera zoom's dead zone to (k mod 10) × 5 %
/// through the game's own settings and bindings code, then prints k.
/// </summary>
public static class Program
{
    private const int MaxWrites = 20_000;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[1] == "--settings")
            return Settings(args[0], args[2]);
        if (args.Length == 4 && args[1] == "--count" && int.TryParse(args[3], CultureInfo.InvariantCulture, out var count))
            return Count(args[0], args[2], count);
        if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--ack-before-commit"))
        {
            Console.Error.WriteLine("usage: Groundwork.StorageProbe DATA_FOLDER [--ack-before-commit] | DATA_FOLDER --count KEY N");
            return 2;
        }
        var acknowledgeFirst = args.Length == 2;
        StopWhenParentGoesAway();
        var log = new Log();
        log.AddSink(new StandardErrorSink());
        using var store = new SqlitePreferencesStore(args[0], log);
        using var stdout = Console.OpenStandardOutput();
        var first = store.GetInt("level", 0) + 1;
        for (var value = first; value < first + MaxWrites; value++)
        {
            store.SetInt("level", value);
            if (acknowledgeFirst) Acknowledge(stdout, value);
            store.Flush();
            if (!acknowledgeFirst) Acknowledge(stdout, value);
        }
        return 0;
    }

    /// <summary>The dead zone the settings probe gives the camera zoom in round <paramref name="round"/>.</summary>
    public static float SettingsDeadZone(int round) => round % 10 * 0.05f;

    public const string SettingsAxis = "CameraZoom";

    private static int Settings(string folder, string content)
    {
        StopWhenParentGoesAway();
        var log = new Log();
        log.AddSink(new StandardErrorSink());
        using var store = new SqlitePreferencesStore(folder, log);
        var engine = new Engine(log) { IsHeadless = true };
        GameWiring.Attach(engine, new GameWiringOptions { ContentDir = content, Preferences = store });
        using var stdout = Console.OpenStandardOutput();
        for (var round = 1; round <= MaxWrites; round++)
        {
            GameSettings.Set(GameSettings.MasterVolume, round % 101);
            ControlBindings.Tune(engine, SettingsAxis, SettingsDeadZone(round), 1f);
            Acknowledge(stdout, round);
        }
        return 0;
    }

    private static int Count(string folder, string key, int count)
    {
        var log = new Log();
        log.AddSink(new StandardErrorSink());
        using var store = new SqlitePreferencesStore(folder, log);
        for (var value = 1; value <= count; value++)
        {
            store.SetInt(key, value);
            store.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Writes to a closed stdout do not fail in .NET, so the parent's end of stdin is the signal:
    /// when it closes (the parent exited), so does the probe.
    /// </summary>
    private static void StopWhenParentGoesAway()
    {
        var watcher = new Thread(() =>
        {
            using var stdin = Console.OpenStandardInput();
            var buffer = new byte[64];
            while (stdin.Read(buffer, 0, buffer.Length) > 0)
            {
            }
            Environment.Exit(1);
        })
        { IsBackground = true };
        watcher.Start();
    }

    private static void Acknowledge(Stream stdout, int value)
    {
        // One write per line, so a kill never leaves half a number that looks whole.
        var line = Encoding.ASCII.GetBytes(value.ToString(CultureInfo.InvariantCulture) + "\n");
        stdout.Write(line);
        stdout.Flush();
    }

    private sealed class StandardErrorSink : ILogSink
    {
        public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
    }
}
