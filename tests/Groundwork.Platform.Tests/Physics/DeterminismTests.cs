/*
 * Checks that the physics scene ends in the same poses across process runs and threading modes.
 * The test starts this assembly four times as a child process, twice per mode, and compares the
 * printed hashes with the first one. Fresh processes keep static state left by one run from
 * influencing the next.
 */
using System.Diagnostics;

namespace Groundwork.Platform.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void Same_scene_in_separate_processes_gives_identical_poses_single_and_multi_threaded()
    {
        var first = HashInFreshProcess("single");
        // The shape is checked first, so that matching but empty or garbled outputs cannot pass as
        // equal hashes.
        Assert.Matches("^[0-9A-F]{64}$", first);
        Assert.Equal(first, HashInFreshProcess("single"));
        Assert.Equal(first, HashInFreshProcess("multi"));
        Assert.Equal(first, HashInFreshProcess("multi"));
    }

    private static string HashInFreshProcess(string threads)
    {
        var assembly = typeof(DeterminismTests).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(assembly);
        psi.ArgumentList.Add("physics-hash");
        psi.ArgumentList.Add(threads);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while waiting; a child blocked on a full pipe would otherwise
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("physics-hash did not finish in 2 minutes");
        }
        Assert.True(p.ExitCode == 0, $"physics-hash {threads} exited with {p.ExitCode}: {stderr.Result}");
        return stdout.Result.Trim();
    }
}
