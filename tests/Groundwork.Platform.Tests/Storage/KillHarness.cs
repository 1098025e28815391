using System.Diagnostics;
using System.Globalization;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Groundwork.Platform.Tests.Storage;

/// <summary>What one kill left behind: the last value the probe acknowledged, and what the file holds.</summary>
internal sealed record KillTrial(int Seed, int LastAcknowledged, int Stored, string Integrity)
{
    /// <summary>Null when sound: the file is intact and holds the last acknowledged value or the one after it.</summary>
    public string? Fault =>
        Integrity != "ok" ? $"seed {Seed}: file unreadable after the kill ({Integrity})"
        : Stored < LastAcknowledged ? $"seed {Seed}: acknowledged {LastAcknowledged} but the file holds {Stored}"
        : Stored > LastAcknowledged + 1 ? $"seed {Seed}: the file holds {Stored}, beyond the next value after {LastAcknowledged}"
        : null;
}

/// <summary>
/// Runs the storage probe as a child process, SIGKILLs it at a seeded point of its write loop,
/// then checks the file. Trials run in lanes of one folder each, so every trial after the first
/// also opens a file that was killed mid-write.
/// </summary>
internal static class KillHarness
{
    private const string ProbeName = "Groundwork.StorageProbe";

    public static KillTrial[] Run(string root, int trials, int firstSeed, bool acknowledgeBeforeCommit)
    {
        var results = new KillTrial[trials];
        var lanes = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var errors = new List<Exception>();
        var threads = Enumerable.Range(0, lanes).Select(lane => new Thread(() =>
        {
            try
            {
                var folder = Path.Combine(root, "lane" + lane.ToString(CultureInfo.InvariantCulture));
                for (var trial = lane; trial < trials; trial += lanes)
                    results[trial] = RunTrial(firstSeed + trial, folder, acknowledgeBeforeCommit);
            }
            catch (Exception e)
            {
                lock (errors) errors.Add(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (errors.Count > 0) throw new AggregateException(errors);
        return results;
    }

    private static KillTrial RunTrial(int seed, string folder, bool acknowledgeBeforeCommit)
    {
        var random = new Random(seed);
        var acknowledgementsBeforeKill = random.Next(1, 25);
        var spinsBeforeKill = random.Next(0, 20_000);

        using var probe = StartProbe(folder, acknowledgeBeforeCommit);
        var errors = probe.StandardError.ReadToEndAsync();
        var lastAcknowledged = 0;
        for (var i = 0; i < acknowledgementsBeforeKill; i++)
        {
            var line = probe.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException($"probe ended early (seed {seed}): {errors.Result}");
            lastAcknowledged = int.Parse(line, CultureInfo.InvariantCulture);
        }
        Thread.SpinWait(spinsBeforeKill);
        probe.Kill();
        probe.WaitForExit();

        // Acknowledgements still in the pipe count; a line cut by the kill does not.
        var rest = probe.StandardOutput.ReadToEnd();
        var complete = rest[..(rest.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (complete.Length > 0) lastAcknowledged = int.Parse(complete[^1], CultureInfo.InvariantCulture);

        var integrity = QuickCheck(Path.Combine(folder, SqlitePreferencesStore.FileName));
        using var reopened = new SqlitePreferencesStore(folder, new Log());
        return new KillTrial(seed, lastAcknowledged, reopened.GetInt("level", -1), integrity);
    }

    private static Process StartProbe(string folder, bool acknowledgeBeforeCommit) =>
        acknowledgeBeforeCommit ? StartProbe(folder, "--ack-before-commit") : StartProbe(folder);

    /// <summary>Starts the probe with these arguments, its standard streams redirected.</summary>
    public static Process StartProbe(params string[] arguments)
    {
        var appHost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? ProbeName + ".exe" : ProbeName);
        var start = File.Exists(appHost)
            ? new ProcessStartInfo(appHost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, ProbeName + ".dll") } };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.UseShellExecute = false;
        // The probe stops by itself when its stdin closes, so a crashed test leaves no writer behind.
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + ProbeName);
    }

    /// <summary>Opens the file as SQLite would after a crash (rolling back a hot journal) and checks it.</summary>
    public static string QuickCheck(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read()) rows.Add(reader.GetString(0));
            return string.Join("; ", rows);
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }
}
