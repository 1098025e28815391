/*
 * Runs the built game as a separate process against a data folder that was damaged beforehand,
 * then checks its exit code, its output and what is left in the preferences store. A case passes
 * through Prepare, which saves earlier progress where the case has any and then applies the
 * damage, RunGame, which collects both output streams, and Heal, which lifts the damage so that
 * the store can be read back. Cases that need a disk of their own are skipped when none can be
 * mounted.
 */
using System.Diagnostics;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;
using Groundwork.Platform.Tests.Storage;

namespace Groundwork.Content.Tests.Play;

// The real executable plays level 1 with its data folder full, read-only or holding odd saved
// values. Every case finishes the level (exit 0), says what is wrong in one line, and loses
// nothing that was saved before.
public sealed class DamagedDataFolderTests
{
    /// <summary>
    /// The two NoSaveYet values apply the same damage as their namesakes, but to a folder in which
    /// no progress was ever saved, so the game cannot even create its preferences file.
    /// </summary>
    public enum Damage { TinyDisk, DiskFull, ReadOnlySaveFile, ReadOnlyFolder, FolderNamedPrefsDb, UnlockBelowOne, ReadOnlyFolderNoSaveYet, DiskFullNoSaveYet }

    // Expected lines (each in stdout or stderr, "{0}" is the data folder) and the highest unlocked
    // level stored afterwards (0: nothing could be stored, and no prefs.db is left behind).
    public static TheoryData<Damage, string[], int> Cases() => new()
    {
        { Damage.TinyDisk, [], 2 },
        { Damage.DiskFull, [
            "groundwork: the log file '{0}/groundwork.log' could not be written (No space left on device",
            "error: Preferences could not be saved to '{0}/prefs.db': SQLite Error 13: 'database or disk is full'."], 1 },
        { Damage.ReadOnlySaveFile, ["error: Preferences could not be saved to '{0}/prefs.db': SQLite Error 8: 'attempt to write a readonly database'."], 1 },
        { Damage.ReadOnlyFolder, [
            "warning: log file: cannot write to '{0}'",
            "error: Preferences could not be saved to '{0}/prefs.db': SQLite Error 8: 'attempt to write a readonly database'."], 1 },
        { Damage.FolderNamedPrefsDb, ["error: Preferences file '{0}/prefs.db' is damaged (it is a directory, not a file); moved it aside to '{0}/prefs.db.damaged-"], 2 },
        { Damage.UnlockBelowOne, ["warning: Preferences: levelUnlock 0 is below 1; using 1"], 2 },
        { Damage.ReadOnlyFolderNoSaveYet, [
            "warning: Preferences file '{0}/prefs.db' could not be created: SQLite Error 14: 'unable to open database file'; progress is kept for this run only (the data folder is read-only), and each save tries again",
            "error: Preferences could not be saved to '{0}/prefs.db': SQLite Error 14: 'unable to open database file'."], 0 },
        { Damage.DiskFullNoSaveYet, [
            "warning: Preferences file '{0}/prefs.db' could not be created: SQLite Error 13: 'database or disk is full'; progress is kept for this run only (the disk is full), and each save tries again",
            "error: Preferences could not be saved to '{0}/prefs.db': SQLite Error 13: 'database or disk is full'."], 0 },
    };

    /// <summary>
    /// The two excepted cases only need odd contents, which an ordinary temporary folder can hold;
    /// the rest run on a mounted disk of their own, so filling it or making it read-only stays
    /// confined to it.
    /// </summary>
    private static bool NeedsSmallDisk(Damage damage) => damage is not (Damage.FolderNamedPrefsDb or Damage.UnlockBelowOne);

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Level_1_is_played_to_its_end_and_the_damage_is_named(Damage damage, string[] expected, int unlockedAfter)
    {
        var skip = "";
        using var disk = NeedsSmallDisk(damage) ? SmallFilesystem.TryMount(64, out skip) : null;
        // A null disk is normal for the cases that use a temporary folder, so it leads to a skip
        // only where a disk was needed; the reason comes from TryMount.
        Skip.If(NeedsSmallDisk(damage) && disk is null, skip);
        var folder = disk?.Path ?? Directory.CreateTempSubdirectory("gw-damaged-").FullName;
        try
        {
            Prepare(folder, damage, disk);

            var (exit, output, errors) = RunGame(folder);

            var all = output + errors;
            Assert.True(exit == 0, $"exit {exit}\n{Tail(all)}");
            Assert.Contains("autoplay: level 1 (SoilDig) complete", output);
            // The expected entries are fragments, not whole lines: some stop before text that
            // varies, such as the suffix after "prefs.db.damaged-". Format puts the real folder in
            // place of {0}.
            foreach (var line in expected) Assert.Contains(string.Format(line, folder), all);
            Assert.DoesNotContain("Unhandled exception", all);
            // A case that expects no message must also print no error; the others have errors or
            // warnings of their own to show.
            if (expected.Length == 0) Assert.DoesNotContain("error:", errors);
            // The log file's own failure is said once, not per line.
            Assert.True(CountOf(errors, "could not be written (") <= 1, Tail(errors));

            // Comes after the game has exited and before the test opens the store, so the read
            // below does not run into the same damage.
            Heal(damage, disk);
            if (unlockedAfter == 0)
            {
                Assert.False(File.Exists(Path.Combine(folder, SqlitePreferencesStore.FileName)), "a prefs.db was left behind");
                return;
            }
            using var store = new SqlitePreferencesStore(folder, new Log());
            // Finishing level 1 unlocks level 2, so 2 means the new progress was saved and 1 means
            // the save failed but the earlier value survived. A lost key would read as -1.
            Assert.Equal((1, unlockedAfter), (store.GetInt("level", -1), store.GetInt("levelUnlock", -1)));
        }
        finally
        {
            // Only the temporary folder is deleted here; a mounted disk is cleaned up by its own
            // using declaration.
            if (disk is null) Directory.Delete(folder, recursive: true);
        }
    }

    private static void Prepare(string folder, Damage damage, SmallFilesystem? disk)
    {
        if (damage == Damage.TinyDisk) return;
        if (damage == Damage.ReadOnlyFolderNoSaveYet)
        {
            disk!.MakeReadOnly();
            return;
        }
        if (damage == Damage.DiskFullNoSaveYet)
        {
            disk!.Fill();
            return;
        }
        if (damage == Damage.FolderNamedPrefsDb)
        {
            // A directory takes the very name the store wants for its file.
            Directory.CreateDirectory(Path.Combine(folder, SqlitePreferencesStore.FileName));
            return;
        }
        // Progress saved by an earlier run: level 1 being played, nothing else unlocked yet.
        using (var store = new SqlitePreferencesStore(folder, new Log()))
        {
            store.SetInt("level", 1);
            store.SetInt("levelUnlock", damage == Damage.UnlockBelowOne ? 0 : 1);
            store.Flush();
        }
        // The store is flushed and closed by now, so the earlier progress is on the disk before
        // the damage sets in. UnlockBelowOne has no case here because its damage is the 0 stored
        // above.
        switch (damage)
        {
            case Damage.DiskFull: disk!.Fill(); break;
            case Damage.ReadOnlySaveFile: disk!.MakeFileReadOnly(SqlitePreferencesStore.FileName); break;
            case Damage.ReadOnlyFolder: disk!.MakeReadOnly(); break;
        }
    }

    private static void Heal(Damage damage, SmallFilesystem? disk)
    {
        switch (damage)
        {
            case Damage.DiskFull or Damage.DiskFullNoSaveYet: disk!.Free(); break;
            case Damage.ReadOnlySaveFile: disk!.MakeFileWritable(SqlitePreferencesStore.FileName); break;
            case Damage.ReadOnlyFolder or Damage.ReadOnlyFolderNoSaveYet: disk!.MakeWritable(); break;
        }
    }

    private static (int Exit, string Output, string Errors) RunGame(string folder)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "groundwork.exe" : "groundwork"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList passes each entry as one argument, so a folder path with spaces needs no
        // quoting.
        foreach (var argument in new[] { "--headless", "--level", "1", "--autoplay", "--content", ContentGame.ContentDir, "--data-dir", folder })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. If one were left unread, its pipe could fill
        // up and block the game, and the wait below would run into its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a hang, never the thing measured.
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            Assert.Fail("the game did not finish within two minutes");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        // The search resumes one character after each hit, so overlapping matches count too: "aa"
        // is found twice in "aaa". A part that does not occur gives 0.
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>
    /// Keeps failure messages short by showing the last 3000 characters, where a run's ending is; a
    /// text of 5000 starts at index 2000.
    /// </summary>
    private static string Tail(string text) => text.Length <= 3000 ? text : text[^3000..];
}
