using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// A virtual X display for window tests and benchmarks on machines without one: started only
/// when there is no DISPLAY and Xvfb is installed, stopped (our own process only) on dispose.
/// </summary>
public sealed partial class XvfbSession : IDisposable
{
    private readonly Process? _process;

    private XvfbSession(Process? process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    /// <summary>True when this session started the server (false when a display was already there).</summary>
    public bool Started => _process is not null;

    /// <summary>A usable display, or null with the reason none could be had.</summary>
    public static XvfbSession? Ensure(out string? reason, int width = 1280, int height = 720)
    {
        reason = null;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing)) return new XvfbSession(null, existing);
        if (!OperatingSystem.IsLinux())
        {
            reason = "not Linux and no DISPLAY";
            return null;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            reason = "no DISPLAY and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)";
            return null;
        }
        // Xvfb picks a free display itself and writes its number to stdout (-displayfd), so stale
        // lock files left by killed servers never make the tests look for a number by hand.
        var started = StartOnFreeDisplay(xvfb, width, height);
        if (started is { } s)
        {
            SetDisplay(s.Display);
            return s;
        }
        reason = "Xvfb did not start on any free display";
        return null;
    }

    private static XvfbSession? StartOnFreeDisplay(string xvfb, int width, int height)
    {
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // -noreset: without it the server restarts whenever its last client leaves, and a window
        // opened during that restart finds no display (GLFW then crashes the process).
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi);
        if (process is null) return null;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out var n) && WaitForSocket(n, process))
            return new XvfbSession(process, $":{n}");
        if (!process.HasExited) process.Kill();
        process.Dispose();
        return null;
    }

    private static bool WaitForSocket(int n, Process process)
    {
        var socket = $"/tmp/.X11-unix/X{n}";
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited) return false;
            if (File.Exists(socket)) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // GLFW reads the C environment; .NET's SetEnvironmentVariable does not reach it on Linux.
    internal static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", display, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    public void Dispose()
    {
        if (_process is null) return;
        SetDisplay(null);
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
