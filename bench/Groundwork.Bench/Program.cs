/*
 * Runs the benchmark named by the first argument, passes it the remaining arguments and returns
 * its result unchanged as the process exit code.
 */
namespace Groundwork.Bench;

/// <summary>Runs one named benchmark: <c>dotnet run -c Release --project bench/Groundwork.Bench -- NAME [options]</c>.</summary>
public static class Program
{
    /// <summary>
    /// Nothing ties this text to the switch in Main, so a benchmark added or renamed there has to
    /// be changed here by hand.
    /// </summary>
    private const string Usage =
        "usage: Groundwork.Bench BENCHMARK [options]\n" +
        "  scene-graph --rotate level3|leaves|none [--read all|none] [--frames N] [--warmup N] [--godot 0|1]\n" +
        "  render [--scene NAME] [options]\n" +
        "  physics --boxes N --sleep 0|1 --threads single|multi|auto [--godot 0|1]\n" +
        "  levels [--level N|all] [--mode headless|window|both] [--warmup N]\n" +
        "  pour [--frames N] [--warmup N]\n" +
        "  content-read [--shape heights|zeros|nodes] [--megabytes N]\n" +
        "  startup [--exe PATH] [--runs N]\n" +
        "  dig [--frames N] [--size METRES] [--cell CENTIMETRES] [--chunk CELLS]";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // A name alone leaves an empty array, on which physics, for one, runs with its defaults;
        // "physics --boxes 200" passes on "--boxes" and "200".
        var rest = args[1..];
        try
        {
            // Names match exactly, case included, so "Physics" ends in the default branch with
            // exit code 2.
            switch (args[0])
            {
                case "scene-graph": return SceneGraphBenchmark.Run(rest);
                case "render": return RenderBenchmark.Run(rest);
                case "physics": return PhysicsBenchmark.Run(rest);
                case "levels": return LevelBenchmark.Run(rest);
                case "pour": return PourBenchmark.Run(rest);
                case "content-read": return ContentReadBenchmark.Run(rest);
                case "startup": return StartupBenchmark.Run(rest);
                case "dig": return DigBenchmark.Run(rest);
                default:
                    Console.Error.WriteLine($"unknown benchmark '{args[0]}'\n{Usage}");
                    return 2;
            }
        }
        catch (BenchArgumentException ex)
        {
            // Reached only when the exception escapes a Run; physics reports its own bad options
            // and returns 2, so the usage text is not printed for those.
            Console.Error.WriteLine($"{args[0]}: {ex.Message}\n{Usage}");
            return 2;
        }
    }
}
