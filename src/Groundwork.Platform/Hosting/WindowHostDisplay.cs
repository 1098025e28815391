using System.Runtime.InteropServices;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Whether a window can open at all, checked before Raylib is touched: without a reachable X
/// display GLFW fails to initialise and Raylib then crashes the process.
/// </summary>
public static class WindowHostDisplay
{
    public const string NoDisplayLine = "window: no display found (DISPLAY is not set); run with --headless to play without a window";

    /// <summary>Null when a window can be tried, else the one line to tell the user.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrWhiteSpace(display) ? NoDisplayLine : null;
    }

    /// <summary>
    /// Opens a connection to the X display and keeps it until disposed, so the server cannot
    /// restart between this check and the window opening. Null with a message when the display
    /// cannot be reached; a probe that does nothing where there is no libX11 to ask.
    /// </summary>
    public static DisplayProbe? Probe(out string? problem)
    {
        problem = Problem();
        if (problem is not null) return null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(IntPtr.Zero, IntPtr.Zero);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return new DisplayProbe(IntPtr.Zero, IntPtr.Zero);
        var handle = DisplayProbe.Open(lib);
        if (handle == IntPtr.Zero)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            problem = $"window: cannot open display '{display}'; run with --headless to play without a window";
            return null;
        }
        return new DisplayProbe(lib, handle);
    }
}

/// <summary>An open X connection held while the window opens.</summary>
public sealed unsafe class DisplayProbe(IntPtr library, IntPtr display) : IDisposable
{
    private IntPtr _display = display;

    internal static IntPtr Open(IntPtr library)
    {
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)) return new IntPtr(1); // cannot ask: let GLFW try
        return ((delegate* unmanaged<byte*, IntPtr>)open)(null);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero || _display == new IntPtr(1)) return;
        if (NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) ((delegate* unmanaged<IntPtr, int>)close)(_display);
        _display = IntPtr.Zero;
    }
}
