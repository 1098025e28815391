using System.Collections;
using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;
using Groundwork.Platform.Tweening;

namespace Groundwork.Bench;

/// <summary>
/// A headless frame over 10,000 nodes five levels deep (10/100/1,000/2,890/6,000 per level),
/// with 1,000 of them turned every frame by a component (all of level 3, 1,000 leaves, or
/// none), 200 running tweens and 100 timed routines. With "--read all" a renderer-like pass
/// reads every node's world matrix each frame, so moved subtrees are really recomputed;
/// "--read none" measures the frame alone (world matrices are only marked stale).
/// With "--read all" and a turning option, unless "--godot 0", the same tree is then measured in
/// Godot 3.2 (bench/godot/scene-graph, when godot3-server is installed) and the ratios printed.
/// </summary>
public static class SceneGraphBenchmark
{
    private static readonly int[] LevelSizes = [10, 100, 1000, 2890, 6000];

    public static int Run(string[] args)
    {
        var options = new BenchArgs(args, "rotate", "read", "frames", "warmup", "godot");
        var rotate = options.Choice("rotate", "level3", "level3", "leaves", "none");
        var read = options.Choice("read", "all", "all", "none");
        var frames = options.Int("frames", 3000, 1);
        // Long enough for tiered compilation and for the tween pool to reach its peak of same-frame restarts.
        var warmup = options.Int("warmup", 30000, 0);
        var compare = options.Choice("godot", "1", "1", "0") == "1";

        var host = new HeadlessHost();
        var levels = Build(host, rotate);
        var all = levels.SelectMany(l => l).ToArray();
        var gauges = host.Add(new Node("Gauges"));
        for (var i = 0; i < 200; i++) Child(gauges, "g" + i).AddComponent(new Gauge { Seconds = 0.5f + i * 0.005f });
        var workers = host.Add(new Node("Workers"));
        for (var i = 0; i < 100; i++) Child(workers, "w" + i).AddComponent<Worker>();

        var sink = 0f;
        Action frame = read == "all"
            ? () =>
            {
                host.Frame();
                sink += ReadAll(all);
            }
            : host.Frame;
        var stats = BenchStats.Measure(warmup, frames, frame);

        Console.Error.WriteLine($"nodes={all.Length} tweens={host.Engine.Tweens.ActiveCount} routines={host.Engine.Routines.Count} frames={stats.Frames} (checksum {sink:E2})");
        // The RESULT line keeps its agreed form; a non-default read pass is noted after it.
        Console.WriteLine($"RESULT scene-graph rotate={rotate} {stats.Fields()}" + (read == "all" ? "" : $" read={read}"));
        if (compare && read == "all" && rotate != "none") CompareWithGodot(rotate, frames, host.FrameDelta, stats);
        return 0;
    }

    /// <summary>
    /// The same tree in Godot 3.2's Spatial nodes (bench/godot/scene-graph), run by godot3-server in
    /// this run: its RESULT line, then our median over its transform update alone (update_ms, its
    /// GDScript loops' own cost taken out) and over its whole timed frame.
    /// </summary>
    private static void CompareWithGodot(string rotate, int frames, float delta, BenchStats ours)
    {
        var godot = GodotRunner.Find("scene-graph");
        if (godot is null) return;
        var output = GodotRunner.Run(godot, GodotRunner.Project("scene-graph"), [],
            ["--rotate", rotate, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--delta", delta.ToString("R", CultureInfo.InvariantCulture)]);
        var theirs = output is null ? null : GodotRunner.Line(output, "RESULT scene-graph engine=godot");
        if (theirs is null)
        {
            Console.Error.WriteLine("scene-graph: Godot printed no RESULT line");
            return;
        }
        Console.WriteLine(theirs);
        Console.WriteLine($"RESULT scene-graph-vs-godot rotate={rotate} " +
            $"median_vs_update={GodotRunner.Ratio(ours.Median, GodotRunner.Field(theirs, "update_ms"))} " +
            $"median_vs_frame={GodotRunner.Ratio(ours.Median, GodotRunner.Field(theirs, "median_ms"))}");
    }

    private static Node[][] Build(HeadlessHost host, string rotate)
    {
        var levels = new Node[LevelSizes.Length][];
        for (var depth = 0; depth < LevelSizes.Length; depth++)
        {
            levels[depth] = new Node[LevelSizes[depth]];
            for (var i = 0; i < LevelSizes[depth]; i++)
            {
                var n = new Node($"n{depth}_{i}") { LocalPosition = new Vector3(i % 7, depth, i % 5) };
                if (depth > 0) n.SetParent(levels[depth - 1][i % LevelSizes[depth - 1]], false);
                levels[depth][i] = n;
            }
        }
        var turned = rotate switch
        {
            "level3" => levels[2],
            "leaves" => levels[4].Where((_, i) => i % 6 == 0).Take(1000).ToArray(),
            _ => [],
        };
        foreach (var n in turned) n.AddComponent<Spinner>();
        foreach (var root in levels[0]) host.Add(root);
        return levels;
    }

    private static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        return n;
    }

    // What a renderer does with every node each frame: take its world matrix.
    private static float ReadAll(Node[] nodes)
    {
        var sum = 0f;
        foreach (var n in nodes) sum += n.WorldMatrix.M41;
        return sum;
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Node.Rotate(Vector3.UnitY, 90f * Engine!.Clock.DeltaTime);
    }

    // A value tween that restarts itself when it completes, like a pulsing gauge.
    private sealed class Gauge : Component
    {
        private static readonly Func<object, float> Get = static o => ((Gauge)o).Fill;
        private static readonly Action<object, float> Set = static (o, v) => ((Gauge)o).Fill = v;

        public float Fill;
        public float Seconds = 0.5f;
        private Action? _again;

        protected internal override void Start()
        {
            _again = Again;
            Again();
        }

        private void Again() =>
            Engine!.Tweens.To(this, Get, Set, Fill < 0.5f ? 1f : 0f, Seconds).SetEase(Ease.InOutSine).OnComplete(_again!);
    }

    private sealed class Worker : Component
    {
        private static readonly WaitForSeconds Pause = new(0.1f);
        public int Steps;

        protected internal override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Steps++;
                yield return Pause;
            }
        }
    }
}
