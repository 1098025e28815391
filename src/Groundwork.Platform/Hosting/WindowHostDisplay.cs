namespace Groundwork.Platform.Hosting;

/// <summary>Whether a window can open at all, checked before Raylib is touched (without a display GLFW crashes the process).</summary>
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
}
