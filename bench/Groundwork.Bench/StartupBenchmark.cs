using System.Diagnostics;
using System.Globalization;
using Groundwork.TestSupport;

namespace Groundwork.Bench;

/// <summary>
/// How fast the game starts, measured on the artefact players run: the Release publish
/// (ReadyToRun), made first into artifacts/startup unless <c>--exe PATH</c> names another build.
/// Each figure is the wall time from starting the process to its exit after one frame, with a
/// fresh data folder each run, the median of <c>--runs</c> (7):
///   splash: <c>--headless --frames 1</c> (the splash scene's first frame);
///   level:  <c>--headless --level 1 --scene Gameplay --frames 1</c> (the first frame of level 1,
///           the splash's first frame on the way, the loading bar's five seconds left out);
///   godot:  <c>godot3-server --path bench/godot/empty --quit</c> (boot, one frame, exit), when it
///           is installed; the ratio is ours / Godot's.
/// Then, in this process, level 1 is booted as <c>--level 1 --autoplay</c> boots it (splash and
/// loading bar) and its first 60 frames after the level has loaded are timed one by one.
/// </summary>
public static class StartupBenchmark
{
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const int FramesAfterLoad = 60;

    public static int Run(string[] args)
    {
        var options = new BenchArgs(args, "exe", "runs");
        var runs = options.Int("runs", 7, 1);
        var root = RepositoryPaths.Root;
        var content = Path.Combine(root, "content");
        var exe = options.Text("exe") ?? Publish(root);
        if (exe is null) return 1;
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"startup benchmark: no executable at '{exe}'");
            return 2;
        }

        var splash = Median(runs, () => TimeGame(exe, content, "--headless", "--frames", "1"));
        var level = Median(runs, () => TimeGame(exe, content, "--headless", "--level", "1", "--scene", "Gameplay", "--frames", "1"));
        if (splash is null || level is null) return 1;
        var godot = GodotEmptyProject(runs);
        var ratio = godot is { } g ? string.Create(CultureInfo.InvariantCulture, $" godot_empty_s={g:0.000} splash_vs_godot={splash / g:0.00} level_vs_godot={level / g:0.00}") : " godot_empty_s=none";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT startup splash_s={splash:0.000} level_s={level:0.000} runs={runs} load={LoadAverage()}{ratio}"));

        var first = FirstFramesAfterLoad(content);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT startup-frames level=1 frames={first.Length} max_ms={first.Max():0.00} over_budget={first.Count(ms => ms > FrameBudgetMs)} first_ms={first[0]:0.00}"));
        return 0;
    }

    // The publish the README names; its output folder is ignored by git.
    private static string? Publish(string root)
    {
        var output = Path.Combine(root, "artifacts", "startup");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Groundwork"), "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-o", output, "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var log = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup benchmark: the publish failed:\n{log.Result}{err.Result}");
            return null;
        }
        return Path.Combine(output, "groundwork");
    }

    private static double? TimeGame(string exe, string content, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("groundwork-startup-");
        try
        {
            return Time(exe, [.. args, "--content", content, "--data-dir", data.FullName]);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static double? Time(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        watch.Stop();
        if (p.ExitCode == 0) return watch.Elapsed.TotalSeconds;
        Console.Error.WriteLine($"startup benchmark: {exe} {string.Join(' ', args)} exited with {p.ExitCode}:\n{output.Result}{errors.Result}");
        return null;
    }

    private static double? Median(int runs, Func<double?> measure)
    {
        var times = new List<double>(runs);
        for (var i = 0; i < runs; i++)
        {
            if (measure() is not { } t) return null;
            times.Add(t);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    // Godot 3's headless server on bench/godot/empty (a bare Node as its main scene; without a main
    // scene the server refuses to run): the floor of an engine's start.
    private static double? GodotEmptyProject(int runs)
    {
        var godot = GodotRunner.Find("startup");
        if (godot is null) return null;
        return Median(runs, () => Time(godot, ["--path", GodotRunner.Project("empty"), "--quit"]));
    }

    private static double[] FirstFramesAfterLoad(string content)
    {
        var (game, _) = LevelBenchmark.Start(content, 1);
        using var _g = game;
        var ms = new double[FramesAfterLoad];
        var toMs = 1000.0 / Stopwatch.Frequency;
        for (var i = 0; i < ms.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            game.Host.Frame();
            ms[i] = (Stopwatch.GetTimestamp() - start) * toMs;
        }
        return ms;
    }

    // Other work on the machine moves every figure: the one-minute load average goes with them.
    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
