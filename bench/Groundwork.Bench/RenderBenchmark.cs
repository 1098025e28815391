using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundwork.Game;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tests.Rendering;
using Groundwork.Settings;

namespace Groundwork.Bench;

/// <summary>
/// Frame cost of the windowed renderer: the render-check scene plus a field of lit boxes at
/// 1280x720 (under Xvfb when there is no display), unthrottled. Reports the median and 99th
/// percentile frame time (engine frame + drawing + present) and managed bytes allocated per frame after warm-up.
/// Options: --scene NAME (a content scene instead of the render-check scene, e.g. Showroom; the boxes are added to it),
/// --boxes N (1000), --frames N (600), --warmup N (300; tiered JIT settles by then), --shadows / --no-shadows (default: what the scene sets), --no-msaa, --screenshot FILE.
/// </summary>
public static class RenderBenchmark
{
    public static int Run(string[] args)
    {
        var boxes = 1000;
        var frames = 600;
        var warmup = 300;
        bool? shadows = null;
        var msaa = true;
        string? screenshot = null;
        string? scene = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--boxes": boxes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--shadows": shadows = true; break;
                case "--no-shadows": shadows = false; break;
                case "--no-msaa": msaa = false; break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--scene": scene = args[++i]; break;
                default:
                    Console.Error.WriteLine($"render benchmark: unknown option '{args[i]}'");
                    return 2;
            }
        }

        using var display = XvfbSession.Ensure(out var reason);
        if (display is null)
        {
            Console.Error.WriteLine($"render benchmark: {reason}");
            return 2;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var engine = new Engine(log);
        if (scene is null)
        {
            engine.Scenes.Source = new CodeSceneSource().Add("Bench", roots =>
            {
                RenderCheckScene.Build(roots);
                roots.Add(BoxField(boxes));
            });
            engine.Scenes.LoadSceneNow("Bench");
        }
        else
        {
            var content = ContentLocator.FindForProcess();
            if (content is null)
            {
                Console.Error.WriteLine("render benchmark: no content folder above the benchmark or the current folder");
                return 2;
            }
            engine.Scenes.Source = new ContentSceneSource(content, LevelTypes.CreateRegistry(), engine.Layers);
            if (!engine.Scenes.LoadSceneNow(scene)) return 2;
            engine.Scenes.ActiveScene.Add(BoxField(boxes));
        }
        if (shadows is { } on) engine.Rendering.Environment.Shadows = on;

        var times = new double[frames];
        long allocatedAtWarmup = 0, allocatedAtEnd = 0;
        var watch = new Stopwatch();
        var host = new WindowHost(engine, new WindowHostOptions
        {
            Hidden = true,
            TargetFps = 0,
            VSync = false,
            // Every frame is drawn and timed; the fixed step keeps what is drawn the same run to run.
            FixedFrameStep = HeadlessHost.DefaultFrameDelta,
            Msaa = msaa,
            Audio = false,
            Frames = warmup + frames,
            ScreenshotPath = screenshot,
        });
        host.FrameEnded += h =>
        {
            var done = h.FrameCount;
            if (done == warmup)
            {
                allocatedAtWarmup = GC.GetTotalAllocatedBytes(true);
                watch.Restart();
                return;
            }
            if (done > warmup)
            {
                times[done - warmup - 1] = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                if (done == warmup + frames) allocatedAtEnd = GC.GetTotalAllocatedBytes(true);
            }
        };
        var code = host.Run();
        if (code != 0) return code;

        Array.Sort(times);
        var median = times[frames / 2];
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        var bytesPerFrame = (allocatedAtEnd - allocatedAtWarmup) / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT render scene={scene ?? "RenderCheck"} boxes={boxes} median_ms={median:0.00} p99_ms={p99:0.00} bytes_per_frame={bytesPerFrame:0} draw_calls={host.DrawCalls} shadows={(engine.Rendering.Environment.Shadows ? "on" : "off")} msaa={(msaa ? "on" : "off")}"));
        return 0;
    }

    /// <summary>Boxes in a ring of rows around the work area, four materials, a few sizes.</summary>
    private static Node BoxField(int count)
    {
        var root = new Node("Box Field");
        Material[] materials =
        [
            new(new Color(0.75f, 0.3f, 0.2f), "brick"),
            new(new Color(0.3f, 0.45f, 0.7f), "container blue"),
            new(new Color(0.8f, 0.75f, 0.6f), "sand"),
            new(new Color(0.35f, 0.55f, 0.3f), "container green"),
        ];
        var perRow = 50;
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var angle = col / (float)perRow * MathF.Tau + row * 0.07f;
            var radius = 14f + row * 2.2f;
            var size = 0.8f + (i % 3) * 0.3f;
            var node = new Node($"Box {i}")
            {
                LocalPosition = new Vector3(MathF.Cos(angle) * radius, size * 0.5f + row * 0.35f, MathF.Sin(angle) * radius),
                IsStatic = true,
            };
            node.LocalEulerAngles = new Vector3(0f, i * 37 % 360, 0f);
            node.SetParent(root, false);
            var filter = node.AddComponent<MeshFilter>();
            filter.shape = MeshShape.Box;
            filter.size = new Vector3(size);
            node.AddComponent<MeshRenderer>().material = materials[i % materials.Length];
        }
        return root;
    }
}
