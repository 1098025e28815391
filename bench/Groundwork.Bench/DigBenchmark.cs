using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Bench;

/// <summary>
/// Dug ground under a scripted bucket.
///   dig [--frames 1500] [--size 40] [--cell 0.1] [--chunk 16]
///     a size × size metre field of cell-metre cells; a 1.2 m cutting edge makes pass after pass
///     (in, a drag through the soil until the bucket holds 1 m³, out) along a trench down the
///     field, and pours each load as a heap beside it, at 0.02 s a frame. Per frame: the
///     deformation (cut, pour, slump), the drawn chunks' update (CPU side; the upload is the
///     window's) and the collider's, and the bytes allocated by the whole process.
/// </summary>
public static class DigBenchmark
{
    private const float Capacity = 1f;
    private const float EdgeHalfWidth = 0.6f;
    private const int PassFrames = 150;

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args, "frames", "size", "cell", "chunk");
        var frames = a.Int("frames", 1500, 1);
        var size = a.Int("size", 40, 4);
        var cell = a.Int("cell", 10, 1) / 100f; // centimetres on the command line
        var chunk = a.Int("chunk", 16, 1);

        var host = new HeadlessHost { FrameDelta = 0.02f };
        var node = new Node("Field") { IsStatic = true };
        node.AddComponent(new MeshRenderer { materials = [new Material(Color.White, "soil")] });
        var ground = (DiggableGround)node.AddComponent(new DiggableGround { sizeX = size, sizeZ = size, cellSize = cell, chunkCells = chunk, soilDepth = 3f });
        var build = Stopwatch.StartNew();
        host.Add(node);
        host.Frames(2);
        build.Stop();

        var field = ground.Field;
        var meshes = ground.ChunkMeshes!;
        var collider = ground.Collider!;
        var script = new BucketScript(size);
        var deform = new double[frames];
        var mesh = new double[frames];
        var collide = new double[frames];
        var dirty = new int[frames];
        var toMs = 1000.0 / Stopwatch.Frequency;

        void Frame(int f, bool record)
        {
            var t0 = Stopwatch.GetTimestamp();
            script.Step(field);
            field.Slump(ground.slumpPasses);
            var t1 = Stopwatch.GetTimestamp();
            var chunks = field.Chunks;
            for (var k = 0; k < chunks.DirtyCount; k++) meshes.Refresh(chunks.DirtyAt(k));
            var t2 = Stopwatch.GetTimestamp();
            for (var k = 0; k < chunks.DirtyCount; k++) collider.RefreshChunk(chunks.DirtyAt(k));
            var t3 = Stopwatch.GetTimestamp();
            if (!record) { chunks.Clear(); return; }
            dirty[f] = chunks.DirtyCount;
            chunks.Clear();
            deform[f] = (t1 - t0) * toMs;
            mesh[f] = (t2 - t1) * toMs;
            collide[f] = (t3 - t2) * toMs;
        }

        // Warm-up: two passes, then the same script from a fresh start on the dug field.
        for (var f = 0; f < 2 * PassFrames; f++) Frame(f, false);
        script = new BucketScript(size);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var refitsBefore = host.Engine.Physics.SoilRefitCount;
        var wall = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) Frame(f, true);
        wall.Stop();
        var bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)frames;

        var total = new double[frames];
        for (var f = 0; f < frames; f++) total[f] = deform[f] + mesh[f] + collide[f];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT dig size_m={size} cell_m={cell} chunk_cells={chunk} samples={field.Columns * field.Rows} chunks={field.Chunks.Count} frames={frames} " +
            $"mean_ms={total.Average():F4} median_ms={Percentile(total, 0.5):F4} p99_ms={Percentile(total, 0.99):F4} bytes_per_frame={bytes:F2} " +
            $"deform_mean_ms={deform.Average():F4} deform_p99_ms={Percentile(deform, 0.99):F4} " +
            $"mesh_mean_ms={mesh.Average():F4} mesh_p99_ms={Percentile(mesh, 0.99):F4} " +
            $"collider_mean_ms={collide.Average():F4} collider_p99_ms={Percentile(collide, 0.99):F4} " +
            $"dirty_chunks_mean={dirty.Average():F1} dirty_chunks_max={dirty.Max()} cut_m3={script.CutTotal:F3} poured_m3={script.PouredTotal:F3} build_ms={build.Elapsed.TotalMilliseconds:F0} broadphase_refits_per_frame={(host.Engine.Physics.SoilRefitCount - refitsBefore) / (double)frames:F0}"));
        return 0;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One bucket pass every <see cref="PassFrames"/> frames, each a little further down the trench.</summary>
    private sealed class BucketScript(int size)
    {
        private int _frame;
        private Vector3 _a, _b;
        private float _fill;

        public double CutTotal { get; private set; }
        public double PouredTotal { get; private set; }

        public void Step(SoilField field)
        {
            var pass = _frame / PassFrames;
            var t = _frame % PassFrames;
            _frame++;
            // The trench runs along Z down the middle; each pass starts 1.5 m further on, wrapping round.
            var span = size - 6f;
            var start = -span * 0.5f + (pass * 1.5f) % span;
            Vector3 edge;
            if (t < 20) edge = new Vector3(0f, 0.3f - 0.9f * t / 20f, start);                  // in
            else if (t < 110) edge = new Vector3(0f, -0.6f, start + 2.5f * (t - 20) / 90f);     // drag
            else if (t < 130) edge = new Vector3(0f, -0.6f + 1.2f * (t - 110) / 20f, start + 2.5f); // out
            else
            {
                // Pour the load beside the trench over the last frames of the pass.
                var share = _fill / (PassFrames - t);
                PouredTotal += field.Deposit(3f, start + 1f, share, 0.6f);
                _fill -= share;
                return;
            }
            var a = edge - new Vector3(EdgeHalfWidth, 0f, 0f);
            var b = edge + new Vector3(EdgeHalfWidth, 0f, 0f);
            if (t > 0)
            {
                var cut = field.Cut(_a, _b, a, b, Capacity - _fill);
                _fill += cut;
                CutTotal += cut;
            }
            _a = a;
            _b = b;
        }
    }
}
