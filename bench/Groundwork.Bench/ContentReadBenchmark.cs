using System.Diagnostics;
using System.Globalization;
using System.Text;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Bench;

/// <summary>
/// Memory taken by loading one large level-data file, per byte of the file. The file is written
/// to a temporary folder in one of three shapes: "heights" (a terrain collider with a long array
/// of heights like 12.345, what makes real level files large), "zeros" (the same array of "0",
/// the most values per byte) and "nodes" (many small nodes with names and transforms). "--stage
/// parse" stops at the JSON tree; "load" builds the scene's nodes too. Run one shape per process:
/// the peak working set is the process's own.
/// </summary>
public static class ContentReadBenchmark
{
    public static int Run(string[] args)
    {
        var options = new BenchArgs(args, "shape", "megabytes", "stage");
        var shape = options.Choice("shape", "heights", "heights", "zeros", "nodes");
        var stage = options.Choice("stage", "load", "load", "parse");
        var megabytes = options.Int("megabytes", 16, 1);

        var folder = Directory.CreateTempSubdirectory("gw-bench-read-").FullName;
        try
        {
            var file = Path.Combine(folder, "scenes", "Big.scene.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, Scene(shape, megabytes * 1024L * 1024L));
            var bytes = new FileInfo(file).Length;

            var source = new ContentSceneSource(folder, new TypeRegistry().Register(typeof(Node).Assembly));
            GC.Collect();
            var baseline = Process.GetCurrentProcess().WorkingSet64;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            var roots = new List<Node>();
            string outcome;
            object? kept = null;
            try
            {
                if (stage == "parse")
                {
                    kept = JsonTreeReader.Parse(File.ReadAllBytes(file), "Big.scene.json");
                    outcome = "parsed";
                }
                else
                {
                    foreach (var _ in source.Build("Big", roots)) { }
                    outcome = $"built {roots.Count} root(s)";
                }
            }
            catch (SceneLoadException ex)
            {
                outcome = "refused: " + ex.Message.Split('\n')[^1].Trim();
            }
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            var peak = Process.GetCurrentProcess().PeakWorkingSet64 - baseline;
            GC.KeepAlive(roots);
            GC.KeepAlive(kept);

            Console.Error.WriteLine($"{shape}: {bytes} bytes, {outcome} in {watch.Elapsed.TotalSeconds:F2} s");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"RESULT content-read shape={shape} stage={stage} file_mb={bytes / 1048576.0:F1} peak_bytes_per_file_byte={(double)peak / bytes:F1} allocated_bytes_per_file_byte={(double)allocated / bytes:F1} seconds={watch.Elapsed.TotalSeconds:F2}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Scene(string shape, long size)
    {
        var text = new StringBuilder((int)Math.Min(size + 1024, int.MaxValue));
        text.Append("{ \"nodes\": [\n");
        if (shape == "nodes")
        {
            for (var i = 0; text.Length < size; i++)
                text.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"n{i}\", \"transform\": {{ \"position\": [{i % 100}, 0, {i / 100}] }} }},\n");
            text.Append("  { \"name\": \"last\" }\n");
        }
        else
        {
            // Square, so the collider takes it as a whole field.
            var perValue = shape == "zeros" ? 2 : 8;
            var side = (int)Math.Sqrt(size / perValue);
            text.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"Ground\", \"components\": [ {{ \"type\": \"TerrainCollider\", \"resolutionX\": {side}, \"resolutionZ\": {side}, \"heights\": [\n");
            var random = new Random(1);
            for (var i = 0; i < side * side; i++)
            {
                if (i > 0) text.Append(i % 16 == 0 ? ",\n" : ",");
                if (shape == "zeros") text.Append('0');
                else text.Append((random.NextDouble() * 20).ToString("F3", CultureInfo.InvariantCulture));
            }
            text.Append("\n  ] } ] }\n");
        }
        text.Append("] }\n");
        return text.ToString();
    }
}
