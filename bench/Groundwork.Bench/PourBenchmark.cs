using System.Diagnostics;
using System.Globalization;
using Groundwork.Settings;
using Groundwork.Game.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Bench;

/// <summary>
/// The pouring levels' worst case: every level of content/levels.json with a concrete mixer or a
/// dump trailer is started, its bot is taken away, and each such machine is told to unload through
/// its own operation (<see cref="Mixture.Unload"/>, or its tip relay's <see cref="TipRelay.Raise"/>), so
/// the body tips to its end stop and the outflow's budget grows by the machines' own rules to its
/// full size. After the warm-up (long enough for the tip and for the stream to fill its budget) the
/// benchmark times the standing frames: headless simulation frames per second and bytes per frame,
/// then a hidden 1280x720 window's median and 99th percentile, with the live particle count.
/// Options: --frames N (measured frames, 600), --warmup N (frames, 900).
/// </summary>
public static class PourBenchmark
{
    public static int Run(string[] args)
    {
        var options = new BenchArgs(args, "frames", "warmup");
        var frames = options.Int("frames", 600, 1);
        var warmup = options.Int("warmup", 900, 1);
        var content = ContentLocator.FindForProcess();
        if (content is null)
        {
            Console.Error.WriteLine("pour benchmark: no content folder above the benchmark or the current folder");
            return 2;
        }
        var display = XvfbSession.Ensure(out var reason);
        if (display is null)
        {
            Console.Error.WriteLine($"pour benchmark: {reason}");
            return 2;
        }
        using (display)
        {
            var poured = 0;
            foreach (var entry in Groundwork.Game.Shell.LevelList.Read(content).Entries)
            {
                if (!Headless(content, entry.Number, entry.Name, warmup, frames)) continue;
                Windowed(content, entry.Number, entry.Name, warmup, frames);
                poured++;
            }
            if (poured == 0)
            {
                Console.Error.WriteLine("pour benchmark: no level has a mixer or a dump trailer");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Starts the level standing, with every outflow machine unloading; null when it has none.</summary>
    private static (HeadlessGame Game, ParticleSystem[] Outflows)? StartPouring(string content, int level)
    {
        var (game, driver) = LevelBenchmark.Start(content, level);
        var scenes = game.Engine.Scenes;
        var mixers = scenes.FindObjectsOfType<Mixture>();
        var trailers = scenes.FindObjectsOfType<Loader>();
        if (mixers.Length == 0 && trailers.Length == 0)
        {
            game.Dispose();
            return null;
        }
        Component.Destroy(driver.Node);
        // One frame first, so every machine has started (a trailer starts lowered).
        game.Host.Frames(1);
        var outflows = new List<ParticleSystem>();
        foreach (var mixer in mixers)
        {
            mixer.Unload();
            if (mixer.particle is { } p) outflows.Add(p);
        }
        foreach (var relay in scenes.FindObjectsOfType<TipRelay>()) relay.Raise();
        foreach (var trailer in trailers)
        {
            if (trailer.sandParticles is { } p) outflows.Add(p);
        }
        return (game, outflows.ToArray());
    }

    private static bool Headless(string content, int level, string name, int warmup, int frames)
    {
        if (StartPouring(content, level) is not var (game, outflows)) return false;
        using var _ = game;
        game.Host.Frames(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        game.Host.Frames(frames);
        watch.Stop();
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT pour level={level} name={name} mode=headless frames={frames} sim_fps={frames / watch.Elapsed.TotalSeconds:0} bytes_per_frame={(double)bytes / frames:0.0} {Describe(outflows)}"));
        return true;
    }

    private static void Windowed(string content, int level, string name, int warmup, int frames)
    {
        if (StartPouring(content, level) is not var (game, outflows)) return;
        using var _ = game;
        var engine = game.Engine;
        engine.IsHeadless = false;
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        var host = new WindowHost(engine, new WindowHostOptions
        {
            Hidden = true, TargetFps = 0, VSync = false, Audio = false, Width = 1280, Height = 720, Frames = warmup + frames,
            FixedFrameStep = HeadlessHost.DefaultFrameDelta,
        });
        host.FrameEnded += h =>
        {
            if (h.FrameCount > warmup) times.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
        };
        if (host.Run() != 0 || times.Count == 0) return;
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT pour level={level} name={name} mode=window frames={times.Count} median_ms={median:0.00} p99_ms={p99:0.00} {Describe(outflows)}"));
    }

    private static string Describe(ParticleSystem[] outflows)
    {
        int budget = 0, live = 0;
        foreach (var p in outflows)
        {
            budget += p.maxParticles;
            live += p.particleCount;
        }
        return string.Create(CultureInfo.InvariantCulture, $"outflows={outflows.Length} budget={budget} live_particles={live}");
    }
}
