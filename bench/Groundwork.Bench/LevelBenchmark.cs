using System.Diagnostics;
using System.Globalization;
using Groundwork.Boot;
using Groundwork.Game.Bots;
using Groundwork.Game.Settings;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Settings;
using Groundwork.TestSupport;

namespace Groundwork.Bench;

/// <summary>
/// The shipped levels played by their input bots through the real content. Headless: simulation
/// frames per second (1/60 s frames, no drawing) and managed bytes per frame (every thread, the
/// events of play included), both counted from the end of the warm-up (which starts when the bot
/// has the level, after the splash and the loading scene of a --level N start) to the
/// level-complete panel; and the steady frames of that play with their bytes (see
/// <see cref="SteadyFrames"/>), which should be 0. Window (hidden, 1280x720, under Xvfb when
/// there is no display, unthrottled): median and 99th percentile frame time over the same span, the
/// draw calls and triangles per frame, and the mean split of a frame between simulation, culling
/// and batching, submitting the draws, and the swap that waits for the rasteriser; and the one-minute
/// load average at the end (other work on the machine moves every figure).
/// Log lines go to a sink that keeps nothing (the laser sight names what it hits every frame;
/// console and file writes are not the game's cost).
/// Options: --level N|all (all: every level of content/levels.json), --mode headless|window|both (both),
/// --warmup N (frames, 240), --idle N (headless only, 1800; 0: none): also N frames of the level
/// standing with no input, after <see cref="IdleSettleFrames"/> frames for it to settle (bodies
/// falling asleep, pools reaching their size): the steady frame, whose managed bytes should be 0.
/// Window only: --quality LOW|MEDIUM|HIGH|default (the settings screen's presets; default: the one a
/// player starts with on this machine, MEDIUM on a software rasteriser and HIGH elsewhere),
/// --shadows scene|off|all (see <see cref="Picture"/>), --frames N (0: to the end of the level).
/// </summary>
public static class LevelBenchmark
{
    private const int MaxFrames = 60 * 400;

    /// <summary>Frames of standing still before the steady frames are counted.</summary>
    public const int IdleSettleFrames = 1200;

    public static int Run(string[] args)
    {
        var options = new BenchArgs(args, "level", "mode", "warmup", "idle", "quality", "shadows", "frames");
        var idle = options.Int("idle", 1800, 0);
        var mode = options.Choice("mode", "both", "headless", "window", "both");
        var warmup = options.Int("warmup", 240, 1);
        var presetNames = QualityPreset.All.Select(static p => p.Name).ToArray();
        var quality = options.Choice("quality", "default", ["default", .. presetNames]);
        var picture = new Picture(
            quality == "default" ? null : QualityPreset.All[Array.IndexOf(presetNames, quality)],
            options.Choice("shadows", "scene", "scene", "off", "all"),
            options.Int("frames", 0, 0));
        var content = ContentLocator.FindForProcess();
        if (content is null)
        {
            Console.Error.WriteLine("levels benchmark: no content folder above the benchmark or the current folder");
            return 2;
        }
        // The levels come from the level list: "all" is every one of them.
        var listed = Groundwork.Game.Shell.LevelList.Read(content).Entries.Select(static e => e.Number.ToString(CultureInfo.InvariantCulture)).ToArray();
        var levelText = options.Choice("level", "all", ["all", .. listed]);
        int[] levels = levelText == "all" ? [.. listed.Select(static n => int.Parse(n, CultureInfo.InvariantCulture))] : [int.Parse(levelText, CultureInfo.InvariantCulture)];

        XvfbSession? display = null;
        if (mode != "headless")
        {
            display = XvfbSession.Ensure(out var reason);
            if (display is null)
            {
                Console.Error.WriteLine($"levels benchmark: {reason}");
                return 2;
            }
        }
        using (display)
        {
            foreach (var level in levels)
            {
                if (mode != "window" && Headless(content, level, warmup) is var h && h != 0) return h;
                if (mode != "window" && idle > 0) Idle(content, level, warmup, idle);
                if (mode != "headless" && Windowed(content, level, warmup, picture) is var w && w != 0) return w;
            }
        }
        return 0;
    }

    /// <summary>
    /// The game wired as the executable wires it, booted into the level as <c>--level N
    /// --autoplay</c> boots (the golden-hash tests start their benchmark runs here too), and run
    /// until the bot has the level: splash and loading are not the level's cost.
    /// </summary>
    internal static (HeadlessGame Game, AutoplayDriver Driver) Start(string content, int level, Log? log = null)
    {
        if (log is null)
        {
            log = new Log();
            log.AddSink(new DiscardSink());
        }
        var game = new HeadlessGame(content, log: log);
        var run = AutoplayRun.Boot(game.Engine, level) ?? throw new InvalidOperationException($"level {level} did not start");
        if (!game.Host.RunUntil(() => run.Driver.State != AutoplayState.WaitingForLevel, AutoplayRun.StartAllowance))
            throw new InvalidOperationException($"level {level} did not start within {AutoplayRun.StartAllowance} s");
        return (game, run.Driver);
    }

    private static int Headless(string content, int level, int warmup)
    {
        var (game, driver) = Start(content, level);
        using var _ = game;
        game.Host.RunUntilFrame(() => HeadlessGame.Ended(driver), game.Engine.Clock.FrameCount + warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The watch is made before the count starts: it is the benchmark's, not the frame's.
        var watch = new Stopwatch();
        var steady = new SteadyFrames();
        var end = game.Engine.Clock.FrameCount + MaxFrames;
        long frames = 0;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        watch.Start();
        while (!HeadlessGame.Ended(driver) && game.Engine.Clock.FrameCount < end && !game.Engine.QuitRequested)
        {
            steady.Run(game.Host);
            frames++;
        }
        watch.Stop();
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        if (driver.State != AutoplayState.Complete) return Fail(level, driver);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT levels level={level} name={Name(driver)} mode=headless frames={frames} sim_fps={frames / watch.Elapsed.TotalSeconds:0} bytes_per_frame={(double)bytes / frames:0.0} steady_frames={steady.Frames} steady_bytes_per_frame={steady.BytesPerFrame:0.00} level_seconds={driver.LevelTime:0.0}"));
        return 0;
    }

    private static void Idle(string content, int level, int warmup, int frames)
    {
        var (game, driver) = Start(content, level);
        using var _ = game;
        Component.Destroy(driver.Node);
        game.Host.Frames(Math.Max(warmup, IdleSettleFrames));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The watch is made before the count starts: it is the benchmark's, not the frame's.
        var watch = new Stopwatch();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        watch.Start();
        game.Host.Frames(frames);
        watch.Stop();
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT levels level={level} mode=idle frames={frames} sim_fps={frames / watch.Elapsed.TotalSeconds:0} bytes_per_frame={(double)bytes / frames:0.00} bytes={bytes}"));
    }

    /// <summary>
    /// What the window run draws: a settings-screen preset (draw distance, MSAA); shadows where the
    /// level lights with them ("scene"), nowhere ("off", the settings screen's switch) or in every
    /// level ("all", to price them); and a cap on the frames timed (0: to the end of the level).
    /// </summary>
    private sealed record Picture(QualityPreset? Preset, string Shadows, int Frames)
    {
        public string Describe(QualityPreset used) =>
            $"quality={used.Name}{(Preset is null ? " (default)" : "")} msaa={(used.Msaa ? "4x" : "off")} shadows={Shadows}";
    }

    private static int Windowed(string content, int level, int warmup, Picture picture)
    {
        var (game, driver) = Start(content, level);
        using var _ = game;
        var engine = game.Engine;
        engine.IsHeadless = false;
        // Without --quality, the preset a player starts with on this machine (see GameSettings.RendererKnown).
        var used = picture.Preset ?? QualityPreset.All[GameSettings.QualityInForce()];
        engine.Rendering.Quality.DrawDistance = used.DrawDistance;
        engine.Rendering.Quality.ShadowsAllowed = picture.Shadows != "off";
        if (picture.Shadows == "all") engine.Rendering.Environment.Shadows = true;
        var times = new List<double>(8192);
        long before = 0, after = 0;
        FrameTotals totals = default;
        var watch = new Stopwatch();
        var host = new WindowHost(engine, new WindowHostOptions
        {
            Hidden = true, TargetFps = 0, VSync = false, Audio = false, Width = 1280, Height = 720, Frames = warmup + MaxFrames,
            Msaa = picture.Preset?.Msaa ?? GameSettings.MsaaToOpenWith(),
            MsaaFor = picture.Preset is not null ? null : renderer =>
            {
                GameSettings.RendererKnown(engine, renderer);
                used = QualityPreset.All[GameSettings.QualityInForce()];
                engine.Rendering.Quality.DrawDistance = used.DrawDistance;
                engine.Rendering.Quality.ShadowsAllowed = picture.Shadows != "off";
                return used.Msaa;
            },
            // Every frame is drawn and timed; the bot plays the same game whatever the frame time.
            FixedFrameStep = HeadlessHost.DefaultFrameDelta,
        });
        host.FrameEnded += h =>
        {
            if (h.FrameCount == warmup)
            {
                before = GC.GetTotalAllocatedBytes(true);
                watch.Restart();
                return;
            }
            if (h.FrameCount < warmup) return;
            times.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            totals.Add(h.LastFrame);
            if (!HeadlessGame.Ended(driver) && times.Count != picture.Frames) return;
            after = GC.GetTotalAllocatedBytes(true);
            engine.RequestQuit();
        };
        var code = host.Run();
        if (code != 0) return code;
        var capped = picture.Frames > 0 && times.Count == picture.Frames;
        if ((driver.State != AutoplayState.Complete && !capped) || times.Count == 0) return Fail(level, driver);
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT levels level={level} name={Name(driver)} mode=window {picture.Describe(used)} frames={times.Count}{(capped ? " capped=yes" : "")} median_ms={median:0.00} p99_ms={p99:0.00} bytes_per_frame={(double)(after - before) / times.Count:0} {totals.Describe(times.Count)} load={StartupBenchmark.LoadAverage()}"));
        return 0;
    }

    /// <summary>
    /// The frames of play in which the scene did not change (<see cref="Engine.SceneChanges"/>: nothing
    /// switched on or off, re-parented, destroyed or given new words) and what the main thread
    /// allocated in them: the steady frame's cost, with what the events of play create left out. The
    /// frame after a change is left out too: physics rebuilds the bodies a change touched at its next
    /// step or query, which may fall in the next frame.
    /// </summary>
    private struct SteadyFrames
    {
        public long Frames;
        private long _bytes;
        private bool _changedBefore;

        public readonly double BytesPerFrame => Frames == 0 ? 0 : (double)_bytes / Frames;

        public void Run(HeadlessHost host)
        {
            var changes = host.Engine.SceneChanges;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var changedBefore = _changedBefore;
            _changedBefore = host.Engine.SceneChanges != changes;
            if (_changedBefore || changedBefore) return;
            Frames++;
            _bytes += bytes;
        }
    }

    /// <summary>Sums of the frames' split and counts; printed as means per frame (draw calls also as the most in one frame).</summary>
    private struct FrameTotals
    {
        private long _simulation, _batch, _submit, _present, _draws, _triangles;
        private int _mostDraws;

        public void Add(in FrameTimes f)
        {
            _simulation += f.SimulationTicks;
            _batch += f.BatchTicks;
            _submit += f.SubmitTicks;
            _present += f.PresentTicks;
            _draws += f.DrawCalls;
            _triangles += f.Triangles;
            _mostDraws = Math.Max(_mostDraws, f.DrawCalls);
        }

        public readonly string Describe(int frames) => string.Create(CultureInfo.InvariantCulture,
            $"draw_calls={(double)_draws / frames:0} draw_calls_max={_mostDraws} triangles={(double)_triangles / frames:0} sim_ms={Ms(_simulation, frames):0.00} batch_ms={Ms(_batch, frames):0.00} submit_ms={Ms(_submit, frames):0.00} gpu_wait_ms={Ms(_present, frames):0.00}");

        private static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / frames;
    }

    private static string Name(AutoplayDriver d) => LevelManager.instance?.Levels[d.Level - 1].Name ?? "?";

    private static int Fail(int level, AutoplayDriver driver)
    {
        Console.Error.WriteLine($"levels benchmark: level {level}: {(driver.State == AutoplayState.Failed ? driver.Message : "did not end")}");
        return 1;
    }

    private sealed class DiscardSink : ISpanLogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("error: " + line);
        }

        public void Write(LogLevel level, ReadOnlySpan<char> line)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("error: " + line.ToString());
        }
    }
}
