using System.Globalization;
using Groundwork.Game.Settings;
using Groundwork.Platform.Tests.Storage;
using Groundwork.StorageProbe;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Settings;

/// <summary>
/// Settings are as durable as progress: the probe changes a setting and a stick's tuning through
/// the game's own code, acknowledging each round once its saves returned, and is SIGKILLed right
/// after an acknowledgement (at a seeded point); the next start reads the acknowledged round's
/// values (or the round after, whose saves may have gone through), and the bindings entry is
/// whole. The kill harness of the progress tests shows it can catch an acknowledgement sent
/// before its commit.
/// </summary>
public sealed class SettingsKillTests
{
    private const int Trials = 16;

    [Fact]
    public void A_setting_acknowledged_before_a_kill_is_there_at_the_next_start()
    {
        var root = Directory.CreateTempSubdirectory("gw-settings-kill-").FullName;
        try
        {
            var faults = new List<string>();
            for (var seed = 0; seed < Trials; seed++)
                if (Trial(Path.Combine(root, "t" + seed.ToString(CultureInfo.InvariantCulture)), seed) is { } fault) faults.Add(fault);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string? Trial(string folder, int seed)
    {
        var random = new Random(seed);
        var acknowledgements = random.Next(1, 20);
        var spins = random.Next(0, 2_000);
        Directory.CreateDirectory(folder);
        using var probe = KillHarness.StartProbe(folder, "--settings", RepositoryPaths.Content);
        var errors = probe.StandardError.ReadToEndAsync();
        var acknowledged = 0;
        for (var i = 0; i < acknowledgements; i++)
        {
            var line = probe.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"probe ended early (seed {seed}): {errors.Result}");
            acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
        }
        Thread.SpinWait(spins);
        probe.Kill();
        probe.WaitForExit();
        var rest = probe.StandardOutput.ReadToEnd();
        var complete = rest[..(rest.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (complete.Length > 0) acknowledged = int.Parse(complete[^1], CultureInfo.InvariantCulture);

        var integrity = KillHarness.QuickCheck(Path.Combine(folder, Platform.Storage.SqlitePreferencesStore.FileName));
        if (integrity != "ok") return $"seed {seed}: file unreadable after the kill ({integrity})";

        // The next start, on the killed file.
        using var store = new Platform.Storage.SqlitePreferencesStore(folder, new Platform.Logging.Log());
        using var game = new SettingsRig(store);

        var volume = GameSettings.Get(GameSettings.MasterVolume);
        var deadZone = game.Engine.Input.Bindings.Find(Program.SettingsAxis)!.DeadZone;
        bool Round(int k) => volume == k % 101 && deadZone is { } dz && MathF.Abs(dz - Program.SettingsDeadZone(k)) < 1e-4f;
        if (game.Host.LogLines.Any(l => l.Contains("damaged"))) return $"seed {seed}: the bindings entry is damaged after the kill";
        // Round k+1's volume may be saved without its dead zone yet: that is the round after, half done.
        var halfNext = volume == (acknowledged + 1) % 101 && deadZone is { } d && MathF.Abs(d - Program.SettingsDeadZone(acknowledged)) < 1e-4f;
        return Round(acknowledged) || Round(acknowledged + 1) || halfNext
            ? null
            : $"seed {seed}: acknowledged round {acknowledged}, but the next start reads volume {volume} and dead zone {deadZone}";
    }
}
