namespace Groundwork.Bench;

public static class Program
{
    public static int Main(string[] args) => args.Length == 0 ? Usage() : args[0] switch
    {
        "physics" => PhysicsBenchmark.Run(args[1..]),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Groundwork.Bench <benchmark> [options]   benchmarks: physics");
        return 2;
    }
}
