using Groundwork.Platform.Tests.Physics;

namespace Groundwork.Platform.Tests;

/// <summary>
/// The test assembly's own entry point, used by tests that need a fresh process
/// (`dotnet exec Groundwork.Platform.Tests.dll physics-hash single|multi`).
/// </summary>
public static class TestEntryPoint
{
    public static int Main(string[] args)
    {
        if (args is ["physics-hash", var threads] && threads is "single" or "multi")
        {
            Console.WriteLine(DeterminismScene.Run(multiThreaded: threads == "multi"));
            return 0;
        }
        Console.Error.WriteLine("usage: physics-hash single|multi (this is a test assembly; run the tests with dotnet test)");
        return 2;
    }
}
