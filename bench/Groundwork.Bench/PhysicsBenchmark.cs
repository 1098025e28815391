using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Bench;

/// <summary>
/// Physics through our nodes and components (pose sync and callbacks included).
///   physics --boxes N --sleep 0|1 --threads single|multi|auto [--solver game|bullet] [--steps 600] [--substeps K] [--godot 0|1]
///     N one-metre boxes in 5 layers 1.5 m apart from y = 1 on a 1.5 m grid, seeded offsets and
///     yaws, on a static ground; the scene is run once to warm up, rebuilt, then measured. The
///     first 100 steps (the boxes falling and first touching) are reported apart from the rest.
///     single: never on worker threads; multi: always; auto: the engine's choice by awake bodies.
///     game: the solver as the game runs it (the world's defaults); bullet: Bullet's budget as
///     Godot 3.2 runs it, one 0.02 s step of 10 iterations (see <see cref="BulletIterations"/>),
///     and its rule for sleeping (<see cref="BulletSleep"/>).
///     --substeps K overrides either. Beside the step's times: bridge_ms (our part of the step:
///     structure, pose sync, callbacks), narrow_ms and solve_ms (Jitter's narrow phase and its
///     sub-steps' solving, mean per step after the first 100).
///     Then, unless --godot 0, the same boxes in Godot 3.2's Bullet (bench/godot/physics, run by
///     godot3-server when it is installed): its RESULT line and the ratios ours / Godot's.
///   physics --scene stack [--solver game|bullet] [--substeps K] [--steps 600]
///     eight towers of six boxes, sleep off: how far the tops wander and how much they shake.
/// </summary>
public static class PhysicsBenchmark
{
    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null) return 2;
        return options.Scene == "stack" ? RunStack(options) : RunBoxes(options);
    }

    private static int RunBoxes(Options o)
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var world = host.Engine.Physics;
        Configure(world, o);
        var ground = new Node("ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) };
        var extent = MathF.Ceiling(MathF.Sqrt(o.Boxes / 5f)) * 1.5f + 20f;
        var groundSize = new Vector3(extent, 1f, extent);
        ground.AddComponent(new BoxCollider { size = groundSize });
        host.Add(ground);
        var layout = Layout(o.Boxes);

        // Warm up: the same run once (compiles everything, grows Jitter's pools), then a fresh scene.
        // The warm-up stays awake: one that fell asleep within 300 steps left the runtime's tiered
        // code slower at the falling and touching (the first 100 steps took about twice as long;
        // with an awake warm-up, or with tiered compilation off, they do not).
        world.AllowSleep = false;
        var warm = BuildBoxes(host, world, layout, o.Solver);
        host.Frames(o.Steps);
        foreach (var n in warm) n.Destroy();
        host.Frame();
        world.AllowSleep = o.Sleep;
        var boxes = BuildBoxes(host, world, layout, o.Solver); // built outside the timed steps

        var total = new double[o.Steps];
        var bridge = new double[o.Steps];
        var stages = new double[o.Steps, 2];
        var tickMs = 1000.0 / Stopwatch.Frequency;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytesBefore = GC.GetTotalAllocatedBytes(true);
        var half = o.Steps / 2;
        var bytesAtHalf = 0L;
        var threaded = 0;
        for (var i = 0; i < o.Steps; i++)
        {
            if (i == half) bytesAtHalf = GC.GetTotalAllocatedBytes(true);
            host.Frame();
            total[i] = world.LastStepTicks * tickMs;
            bridge[i] = (world.LastStepTicks - world.LastSolveTicks) * tickMs;
            stages[i, 0] = world.LastSolveStageMs[(int)Jitter2.World.Timings.NarrowPhase];
            stages[i, 1] = world.LastSolveStageMs[(int)Jitter2.World.Timings.Solve];
            if (world.LastStepThreaded) threaded++;
        }
        var bytesAfter = GC.GetTotalAllocatedBytes(true);
        var bytes = bytesAfter - bytesBefore;
        // New bodies grow Jitter's per-body contact sets while they first touch; the second half shows the steady state.
        var steadyBytes = (bytesAfter - bytesAtHalf) / (double)(o.Steps - half);
        var sleeping = world.SleepingBodyCount;
        GC.KeepAlive(boxes);

        var first = Math.Min(FirstSteps, o.Steps / 2);
        var rest = total[first..];
        var start = total[..first];
        double narrow = 0, solve = 0;
        for (var i = first; i < o.Steps; i++)
        {
            narrow += stages[i, 0];
            solve += stages[i, 1];
        }
        var (iterations, relaxation) = world.SolverIterations;
        var ours = string.Create(CultureInfo.InvariantCulture,
            $"RESULT physics boxes={o.Boxes} sleep={(o.Sleep ? 1 : 0)} threads={o.Threads} " +
            $"{Stats(rest)} " +
            // The agreed fields first, in their order; extras after them.
            $"bridge_ms={bridge.Average():F3} bytes_per_step={bytes / (double)o.Steps:F1} sleeping={sleeping} " +
            $"substeps={world.SubstepCount} steady_bytes_per_step={steadyBytes:F1} threaded_steps={threaded} " +
            $"solver={o.Solver} iterations={iterations}+{relaxation} narrow_ms={narrow / rest.Length:F3} solve_ms={solve / rest.Length:F3} " +
            $"first{first}_{Stats(start).Replace(" ", $" first{first}_", StringComparison.Ordinal)}");
        Console.WriteLine(ours);
        if (o.Godot) CompareWithGodot(o, ground, groundSize, layout, host.FrameDelta, ours);
        return 0;
    }

    private const int FirstSteps = 100;

    private static void Configure(PhysicsWorld world, Options o)
    {
        world.MultiThreaded = o.Threads != "single";
        if (o.Threads == "multi") world.ThreadedFromAwakeBodies = 0;
        if (o.Solver == "bullet")
        {
            world.SubstepCount = 1;
            world.SolverIterations = BulletIterations;
        }
        if (o.Substeps > 0) world.SubstepCount = o.Substeps;
    }

    /// <summary>
    /// Bullet's solver budget as Godot 3.2 steps it: one step per physics frame (stepSimulation with
    /// no sub-steps) of btContactSolverInfo's 10 iterations over every contact (its penetration
    /// recovery a split-impulse pass on the normals beside them). Jitter gets the same 10 passes:
    /// 6 with position correction, then 4 without (its own default split).
    /// </summary>
    private static readonly (int Solver, int Relaxation) BulletIterations = (6, 4);

    /// <summary>
    /// Bullet's rule for sleeping, which Godot 3.2 leaves at btRigidBody's defaults (it ignores the
    /// space's sleep settings): below 1 rad/s and 0.8 m/s for 2 s. Ours (0.1 for 0.5 s) puts a box
    /// to sleep sooner but asks it to be stiller: under one step a frame, a tower or two of the 100
    /// (500 boxes) never fell asleep by it.
    /// </summary>
    private static readonly ((float Angular, float Linear) Threshold, TimeSpan Time) BulletSleep = ((1f, 0.8f), TimeSpan.FromSeconds(2));

    private static string Stats(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"mean_ms={sorted.Average():F3} median_ms={sorted[sorted.Length / 2]:F3} p99_ms={p99:F3}");
    }

    /// <summary>A box's place: position and yaw about Y (radians).</summary>
    private readonly record struct Placement(Vector3 Position, float Yaw);

    // Seeded, so every run (and Godot's scene, read from the layout file) has the same boxes.
    private static Placement[] Layout(int count)
    {
        var rng = new Random(42);
        var perLayer = (int)MathF.Ceiling(count / 5f);
        var side = (int)MathF.Ceiling(MathF.Sqrt(perLayer));
        var placements = new Placement[count];
        for (var i = 0; i < count; i++)
        {
            var layer = i / perLayer;
            var cell = i % perLayer;
            var x = (cell % side - (side - 1) / 2f) * 1.5f + (float)(rng.NextDouble() - 0.5) * 0.2f;
            var z = (cell / side - (side - 1) / 2f) * 1.5f + (float)(rng.NextDouble() - 0.5) * 0.2f;
            var yaw = (float)(rng.NextDouble() - 0.5) * 0.5f;
            placements[i] = new Placement(new Vector3(x, 1f + layer * 1.5f, z), yaw);
        }
        return placements;
    }

    /// <summary>The boxes, their bodies built; under <c>--solver bullet</c> with Bullet's rule for sleeping.</summary>
    private static List<Node> BuildBoxes(HeadlessHost host, PhysicsWorld world, Placement[] layout, string solver)
    {
        var nodes = new List<Node>(layout.Length);
        for (var i = 0; i < layout.Length; i++)
        {
            var n = new Node("box" + i)
            {
                Position = layout[i].Position,
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, layout[i].Yaw),
            };
            n.AddComponent(new BoxCollider());
            n.AddComponent(new RigidBody());
            host.Add(n);
            nodes.Add(n);
        }
        world.FlushStructure();
        if (solver != "bullet") return nodes;
        foreach (var n in nodes)
        {
            var body = n.GetComponent<RigidBody>()!.Binding!.Body;
            body.DeactivationThreshold = BulletSleep.Threshold;
            body.DeactivationTime = BulletSleep.Time;
        }
        return nodes;
    }

    /// <summary>
    /// The same scene in Godot 3.2's Bullet (bench/godot/physics), the same step count and length,
    /// in a child process: its RESULT line, then ours over its figures.
    /// </summary>
    private static void CompareWithGodot(Options o, Node ground, Vector3 groundSize, Placement[] layout, float step, string ours)
    {
        var godot = GodotRunner.Find("physics");
        if (godot is null) return;
        var file = Path.GetTempFileName();
        try
        {
            var lines = new List<string>(layout.Length + 1)
            {
                string.Create(CultureInfo.InvariantCulture, $"{groundSize.X} {groundSize.Y} {groundSize.Z} {ground.Position.X} {ground.Position.Y} {ground.Position.Z}"),
            };
            foreach (var p in layout)
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{p.Position.X:R} {p.Position.Y:R} {p.Position.Z:R} {p.Yaw:R}"));
            File.WriteAllLines(file, lines);
            var stepText = step.ToString("R", CultureInfo.InvariantCulture);
            var fps = ((int)MathF.Round(1f / step)).ToString(CultureInfo.InvariantCulture);
            var output = GodotRunner.Run(godot, GodotRunner.Project("physics"), ["--fixed-fps", fps],
                ["--layout", file, "--sleep", o.Sleep ? "1" : "0", "--steps", o.Steps.ToString(CultureInfo.InvariantCulture), "--step", stepText]);
            var theirs = output is null ? null : GodotRunner.Line(output, "RESULT physics engine=godot");
            if (theirs is null)
            {
                Console.Error.WriteLine("physics: Godot printed no RESULT line");
                return;
            }
            Console.WriteLine(theirs);
            var fields = new[] { "mean_ms", "median_ms", "p99_ms", $"first{FirstSteps}_mean_ms", $"first{FirstSteps}_median_ms", $"first{FirstSteps}_p99_ms" };
            Console.WriteLine($"RESULT physics-vs-godot boxes={o.Boxes} sleep={(o.Sleep ? 1 : 0)} threads={o.Threads} solver={o.Solver} " +
                string.Join(' ', fields.Select(f => $"{f.Replace("_ms", "", StringComparison.Ordinal)}={GodotRunner.Ratio(GodotRunner.Field(ours, f), GodotRunner.Field(theirs, f))}")));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Towers of boxes (slightly offset and turned, seeded) standing with sleep off: how far their tops wander and how much they shake.</summary>
    private static int RunStack(Options o)
    {
        const int towers = 8, height = 6;
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var world = host.Engine.Physics;
        world.AllowSleep = false;
        Configure(world, o);
        var ground = new Node("ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent(new BoxCollider { size = new Vector3(60f, 1f, 60f) });
        host.Add(ground);
        var rng = new Random(7);
        var tops = new Node[towers];
        for (var t = 0; t < towers; t++)
        for (var i = 0; i < height; i++)
        {
            var n = new Node($"block{t}.{i}")
            {
                Position = new Vector3(t * 3f - towers * 1.5f + (float)(rng.NextDouble() - 0.5) * 0.1f, 0.5f + i, (float)(rng.NextDouble() - 0.5) * 0.1f),
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() - 0.5) * 0.2f),
            };
            n.AddComponent(new BoxCollider());
            n.AddComponent(new RigidBody());
            host.Add(n);
            tops[t] = n;
        }
        var starts = Array.ConvertAll(tops, n => n.Position);
        double drift = 0, shake = 0, stepMs = 0;
        var samples = 0;
        var tick = 1000.0 / Stopwatch.Frequency;
        for (var i = 0; i < o.Steps; i++)
        {
            host.Frame();
            stepMs += world.LastStepTicks * tick;
            if (i < o.Steps * 2 / 3) continue;
            for (var t = 0; t < towers; t++)
            {
                shake += tops[t].GetComponent<RigidBody>()!.velocity.Length();
                samples++;
            }
        }
        var standing = 0;
        for (var t = 0; t < towers; t++)
        {
            drift += new Vector2(tops[t].Position.X - starts[t].X, tops[t].Position.Z - starts[t].Z).Length();
            if (tops[t].Position.Y > height - 1f) standing++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT physics-stack solver={o.Solver} substeps={world.SubstepCount} iterations={world.SolverIterations.Solver}+{world.SolverIterations.Relaxation} towers={towers}x{height} steps={o.Steps} standing={standing} " +
            $"drift_mm={drift / towers * 1000.0:F1} shake_mm_s={shake / Math.Max(1, samples) * 1000.0:F2} mean_ms={stepMs / o.Steps:F3}"));
        return 0;
    }

    private sealed class Options
    {
        public int Boxes = 500;
        public bool Sleep = true;
        public string Threads = "auto";
        public string Solver = "game";
        public int Steps = 600;
        public int Substeps;
        public string Scene = "boxes";
        public bool Godot = true;

        public static Options? Parse(string[] args)
        {
            var o = new Options();
            for (var i = 0; i < args.Length; i++)
            {
                var value = i + 1 < args.Length ? args[i + 1] : null;
                bool ok;
                switch (args[i])
                {
                    case "--boxes": ok = int.TryParse(value, CultureInfo.InvariantCulture, out o.Boxes) && o.Boxes > 0; break;
                    case "--steps": ok = int.TryParse(value, CultureInfo.InvariantCulture, out o.Steps) && o.Steps > 0; break;
                    case "--substeps": ok = int.TryParse(value, CultureInfo.InvariantCulture, out o.Substeps) && o.Substeps is > 0 and <= 8; break;
                    case "--sleep": ok = value is "0" or "1"; o.Sleep = value == "1"; break;
                    case "--solver": ok = value is "game" or "bullet"; o.Solver = value ?? o.Solver; break;
                    case "--threads": ok = value is "single" or "multi" or "auto"; o.Threads = value ?? o.Threads; break;
                    case "--godot": ok = value is "0" or "1"; o.Godot = value == "1"; break;
                    case "--scene": ok = value is "boxes" or "stack"; o.Scene = value ?? o.Scene; break;
                    default:
                        Console.Error.WriteLine($"physics: unknown option '{args[i]}'");
                        return null;
                }
                if (!ok)
                {
                    Console.Error.WriteLine($"physics: bad value '{value}' for {args[i]}");
                    return null;
                }
                i++;
            }
            return o;
        }
    }
}
