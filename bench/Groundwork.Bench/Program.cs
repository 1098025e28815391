namespace Groundwork.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Groundwork.Bench <benchmark> [options]; benchmarks: render");
            return 2;
        }
        return args[0] switch
        {
            "render" => RenderBenchmark.Run(args[1..]),
            _ => Unknown(args[0]),
        };
    }

    private static int Unknown(string name)
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'");
        return 2;
    }
}
