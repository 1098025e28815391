using Raylib_cs;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// The window a run left open (<see cref="WindowHostOptions.KeepWindowOpen"/>) for the next run in
/// this process: opening a window costs a few hundred milliseconds under llvmpipe, most of a short
/// window test. Reused only on the thread that opened it (its GL context is current there) and
/// with the same size and flags; any other run closes it and opens its own.
/// </summary>
public static class KeptWindow
{
    private static ConfigFlags? _flags;
    private static int _thread;

    /// <summary>Whether a window is kept open for a run with these flags and size on this thread.</summary>
    internal static bool Fits(ConfigFlags flags, int width, int height) =>
        _flags == flags && _thread == Environment.CurrentManagedThreadId
        && Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;

    /// <summary>A run took the kept window over: it is the run's own until it ends.</summary>
    internal static void Taken() => _flags = null;

    /// <summary>Keeps the run's window open for the next run.</summary>
    internal static void Keep(ConfigFlags flags)
    {
        _flags = flags;
        _thread = Environment.CurrentManagedThreadId;
    }

    public static bool IsOpen => _flags is not null;

    /// <summary>Closes the kept window, if any; false (and it stays open) when called off the thread that opened it.</summary>
    public static bool Close()
    {
        if (_flags is null) return true;
        if (_thread != Environment.CurrentManagedThreadId) return false;
        _flags = null;
        Raylib.CloseWindow();
        return true;
    }
}
