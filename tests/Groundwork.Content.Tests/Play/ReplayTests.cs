/*
 * Records bot runs of a level in a separate process, then checks how the game replays, refuses or
 * keeps those files and altered copies of them. RecordedRuns records a level when it is first
 * asked for and hands out the path, so the tests only read that shared file and write their
 * variants into folders of their own. RunExecutable starts the built game for recording and for
 * replaying in another process, while the refusal and mismatch tests call Program.Run in this
 * process and read its writers. Make turns a good recording into the variant a Damage value names.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Groundwork.Game.Replays;
using Groundwork.Game.Shell;
using Groundwork.Platform.Logging;
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Play;

/// <summary>Recorded runs of the real executable, kept in one data folder per level for the whole class.</summary>
public sealed class RecordedRuns : IDisposable
{
    /// <summary>
    /// GetOrAdd may call its factory twice when two threads ask at once, but one Lazy is stored and
    /// it runs Record a single time per level. It keeps a failure too: a level that could not be
    /// recorded fails the later tests that ask for it with the same exception, without another run.
    /// </summary>
    private readonly ConcurrentDictionary<int, Lazy<string>> _files = new();
    /// <summary>
    /// Folders to delete in Dispose. Additions take a lock on the list, since Record can run for
    /// two levels at once.
    /// </summary>
    private readonly List<string> _folders = [];

    /// <summary>The best-run file a bot's <c>--headless --level N --autoplay</c> left in its data folder.</summary>
    public string Of(int level) => _files.GetOrAdd(level, n => new Lazy<string>(() => Record(n))).Value;

    private string Record(int level)
    {
        var data = NewFolder();
        // The data folder is new, so a best-run file found in it afterwards can only come from
        // this run.
        var (exit, output, errors) = ReplayTests.RunExecutable("--headless", "--level", level.ToString(), "--autoplay", "--content", ContentGame.ContentDir, "--data-dir", data);
        Assert.True(exit == 0, $"level {level} autoplay: exit {exit}\n{errors}");
        var files = Directory.GetFiles(data, BestRuns.Prefix + "*" + ReplayFile.Extension);
        // One finished level leaves one best run. More or fewer means the files[0] below would not
        // be the recording, so the game's output is put in the message.
        Assert.True(files.Length == 1, $"level {level}: {files.Length} best-run files in {data}\n{output}");
        return files[0];
    }

    public string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("gw-replay-").FullName;
        lock (_folders) _folders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        foreach (var folder in _folders) Directory.Delete(folder, recursive: true);
    }
}

public sealed class ReplayTests(RecordedRuns runs) : IClassFixture<RecordedRuns>
{
    // Level 1 is played with the machine's axes, level 16 by dragging parts with the pointer.
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void A_bots_recorded_run_replayed_headless_in_another_process_ends_in_the_recorded_state(int level)
    {
        // The expected hash and frame count come from the recording's own header, so the test
        // holds no numbers that change when the level or the bot does.
        var file = runs.Of(level);
        var header = ReplayFile.ReadHeader(file);
        // The replay gets a data folder of its own, so whatever it saves stays out of the folder
        // of the shared recording.
        var (exit, output, errors) = RunExecutable("--headless", "--replay", file, "--content", ContentGame.ContentDir, "--data-dir", runs.NewFolder());
        Assert.True(exit == 0, $"exit {exit}\n{output}\n{errors}");
        Assert.Contains($"replay: state {Platform.Hosting.SceneStateHash.Text(header.FinalStateHash)} after {header.FrameCount} frames, as recorded", output);
    }

    // A forced view moves the camera in a way the recorded input does not say, so the run would
    // not replay to its end state: it is not kept.
    [Fact]
    public void A_run_started_in_a_forced_view_keeps_no_best_run()
    {
        var data = runs.NewFolder();
        var (exit, _, errors) = RunExecutable("--headless", "--level", "1", "--autoplay", "--view", "bucket", "--content", ContentGame.ContentDir, "--data-dir", data);
        Assert.True(exit == 0, $"exit {exit}\n{errors}");
        Assert.Empty(Directory.GetFiles(data, BestRuns.Prefix + "*" + ReplayFile.Extension));
    }

    /// <summary>
    /// A new value needs a case in Make and a row in Refusals. Without the case Make writes no
    /// file, and the value behaves like Missing.
    /// </summary>
    public enum Damage { CutInHalf, CutInHeader, OneBodyByteChanged, LevelNameChanged, NotAReplay, Empty, NextVersion, OtherContent, UnknownLevel, Missing }

    // What is done to a good file, and what the refusal must say (after "replay '<file>' ").
    public static TheoryData<Damage, string> Refusals() => new()
    {
        { Damage.CutInHalf, "is truncated: the body of" },
        { Damage.CutInHeader, "is truncated: it ends at byte 20, inside the header (byte 14)" },
        { Damage.OneBodyByteChanged, "is damaged or altered: the checksum at byte" },
        { Damage.LevelNameChanged, "is damaged or altered: the checksum at byte" },
        { Damage.NotAReplay, "is not a replay file (no GWREPLAY mark at byte 0)" },
        { Damage.Empty, "is not a replay file (no GWREPLAY mark at byte 0)" },
        { Damage.NextVersion, "is a version 2 replay; this game plays version 1 (byte 8)" },
        { Damage.OtherContent, "was recorded on other level data (content 0123456789ab, this game's is" },
        { Damage.UnknownLevel, "is a run of level 'NoSuchLevel', which is not in levels.json" },
        { Damage.Missing, "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_altered_or_foreign_replay_is_refused_with_what_is_wrong_and_where(Damage damage, string expected)
    {
        var folder = runs.NewFolder();
        var file = Path.Combine(folder, "run" + ReplayFile.Extension);
        // Make writes only to this test's path, so the recording shared by the class stays as it
        // was.
        Make(damage, runs.Of(16), file);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The parser's two sources, the environment lookup and the content folder search, both
        // give null here. Variables set on the machine therefore cannot change the outcome, and
        // the arguments must name the content folder themselves.
        var exit = Program.Run(["--headless", "--replay", file, "--content", ContentGame.ContentDir, "--data-dir", folder], new OptionsParser(_ => null, () => null), output, errors);
        // Exit code 2 means refused before playing; a replay that plays but ends in another state
        // gives 1, as the next test checks.
        Assert.Equal(2, exit);
        Assert.Contains($"replay '{file}' {expected}", errors.ToString());
        Assert.Contains("nothing was played", errors.ToString());
    }

    [Fact]
    public void A_replay_that_no_longer_ends_in_its_recorded_state_fails_and_says_both_states()
    {
        var folder = runs.NewFolder();
        var file = Path.Combine(folder, "run" + ReplayFile.Extension);
        var (header, track) = ReplayFile.Read(runs.Of(16));
        // Flipping the lowest bit gives a hash that is sure to differ from the true one.
        // ReplayFile.Write makes a well-formed file around it, so the replay is played to its end
        // instead of being refused as damaged.
        ReplayFile.Write(file, header with { FinalStateHash = header.FinalStateHash ^ 1 }, track);
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = Program.Run(["--headless", "--replay", file, "--content", ContentGame.ContentDir, "--data-dir", folder], new OptionsParser(_ => null, () => null), output, errors);
        Assert.Equal(1, exit);
        // The state reached comes first and the recorded one second; the reached one must equal
        // the unaltered header's hash.
        var states = $"the run ended in state {Platform.Hosting.SceneStateHash.Text(header.FinalStateHash)}, but '{file}' recorded {Platform.Hosting.SceneStateHash.Text(header.FinalStateHash ^ 1)}";
        Assert.Contains(states, errors.ToString());
    }

    [Fact]
    public void A_damaged_best_run_is_moved_aside_with_a_log_line_and_the_next_finished_run_takes_its_place()
    {
        var folder = runs.NewFolder();
        var log = new Log();
        var lines = new Platform.Logging.CapturingLogSink();
        log.AddSink(lines);
        var best = new BestRuns(folder, ContentGame.ContentDir, log);
        var (header, track) = ReplayFile.Read(runs.Of(16));
        var path = best.PathOf(header.Level);
        var good = File.ReadAllBytes(runs.Of(16));
        // Losing the last five bytes makes the file truncated while its name still belongs to the
        // level, so Load finds it and has to judge it.
        File.WriteAllBytes(path, good[..(good.Length - 5)]);

        // Load does the moving as well as the refusing, so the checks on the folder and the log
        // must follow it.
        Assert.Null(best.Load(header.Level));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(folder, Path.GetFileName(path) + ".unplayable-*"));
        // The unchanged length shows that the file was kept for inspection and not rewritten or
        // emptied.
        Assert.Equal(good.Length - 5, new FileInfo(aside).Length);
        Assert.Contains(lines.Lines, l => l.Contains($"replay '{path}' is truncated") && l.Contains($"moved it aside to '{aside}'"));

        // With the damaged file out of the way there is no kept run to beat, so the offer is
        // accepted and the file can be read back.
        Assert.True(best.Offer(header, track));
        Assert.Equal(header, best.Load(header.Level)?.Header);
    }

    // Stars first, then faults, then time: only a better run replaces the kept one.
    [Theory]
    [InlineData(2, 1, 60f, 3, 5, 90f, true)]
    [InlineData(3, 0, 60f, 2, 0, 30f, false)]
    [InlineData(3, 2, 60f, 3, 1, 90f, true)]
    [InlineData(3, 1, 60f, 3, 1, 59.5f, true)]
    [InlineData(3, 1, 60f, 3, 1, 60f, false)]
    public void Only_a_better_run_replaces_the_kept_best(int keptStars, int keptFaults, float keptSeconds, int stars, int faults, float seconds, bool replaces)
    {
        var folder = runs.NewFolder();
        var best = new BestRuns(folder, ContentGame.ContentDir, new Log());
        var (header, track) = ReplayFile.Read(runs.Of(16));
        // RunResult takes seconds, faults, stars, the reverse of the order in the rows. The folder
        // is new, so this first offer is accepted whatever its result; only the second is a
        // contest.
        Assert.True(best.Offer(header with { Result = new RunResult(keptSeconds, keptFaults, keptStars) }, track));
        Assert.Equal(replaces, best.Offer(header with { Result = new RunResult(seconds, faults, stars) }, track));
        // In the first row 3 stars with 5 faults in 90 s replace 2 stars with 1 fault in 60 s.
        // Where both runs have 3 stars, the return value checked above tells which one won.
        Assert.Equal(replaces ? stars : keptStars, best.Load(header.Level)!.Value.Header.Result.Stars);
    }

    /// <summary>
    /// Cases that edit bytes leave the stored checksum as it was. Cases that go through
    /// ReplayFile.Write produce a consistent file, so the refusal must come from the content or
    /// level check.
    /// </summary>
    private static void Make(Damage damage, string good, string file)
    {
        var bytes = File.ReadAllBytes(good);
        var (header, track) = ReplayFile.Read(good);
        switch (damage)
        {
            case Damage.CutInHalf: File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            // Twenty bytes hold the mark, the version at byte 8 and the start of the header at
            // byte 14, so reading has to stop inside the header.
            case Damage.CutInHeader: File.WriteAllBytes(file, bytes[..20]); break;
            case Damage.OneBodyByteChanged:
                // The exclusive-or changes the byte whatever it held, and the length stays the
                // same, so the checksum has to catch it.
                bytes[^10] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case Damage.LevelNameChanged:
                // The level name's first letter, just after the header's length and the name's own length.
                bytes[15] = (byte)'X';
                File.WriteAllBytes(file, bytes);
                break;
            case Damage.NotAReplay: File.WriteAllText(file, "{ \"level\": 1 }"); break;
            case Damage.Empty: File.WriteAllBytes(file, []); break;
            case Damage.NextVersion:
                // Byte 8 follows the eight letters of the mark. The checksum is not renewed, yet
                // the refusal must speak of the version and not of damage.
                bytes[8] = 2;
                File.WriteAllBytes(file, bytes);
                break;
            // The expected message shows the first 12 of these 16 characters.
            case Damage.OtherContent: ReplayFile.Write(file, header with { ContentIdentity = "0123456789abcdef" }, track); break;
            case Damage.UnknownLevel: ReplayFile.Write(file, header with { Level = "NoSuchLevel" }, track); break;
            case Damage.Missing: break;
        }
    }

    /// <summary>
    /// Needs the game's executable beside the test assembly. Returns the exit code and both streams
    /// once the process has ended.
    /// </summary>
    internal static (int Exit, string Output, string Errors) RunExecutable(params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "groundwork.exe" : "groundwork"))
        {
            // Streams can be redirected only when the process is started without the shell.
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList quotes each argument itself, so folders with spaces arrive whole.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a hang, never the thing measured.
        if (!process.WaitForExit(180_000))
        {
            process.Kill();
            Assert.Fail("the game did not finish within three minutes");
        }
        // ExitCode may be read only after the exit; Result then waits for what is left in each
        // stream.
        return (process.ExitCode, output.Result, errors.Result);
    }
}
