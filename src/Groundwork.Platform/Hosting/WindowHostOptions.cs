namespace Groundwork.Platform.Hosting;

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Smallest and largest window side, the same range the --window flag accepts.</summary>
    public const int MinSide = 160, MaxSide = 8192;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Groundwork";

    /// <summary>Render off screen (window tests, benchmarks); the pixels are the same.</summary>
    public bool Hidden { get; set; }

    /// <summary>Frames per second the loop is held to; 0 runs unthrottled (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    public bool VSync { get; set; } = true;
    public bool Msaa { get; set; } = true;

    /// <summary>Quit after this many frames (--frames N).</summary>
    public int? Frames { get; set; }

    /// <summary>Quit after this many seconds of real time (--seconds S).</summary>
    public double? Seconds { get; set; }

    /// <summary>PNG written from the last frame when the run ends (--screenshot FILE), absolute or relative to the working folder.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Open the sound device (off for tests that only look at pixels).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Checks the values a user can give on the command line; the message names the bad one.</summary>
    public void Validate()
    {
        if (Width is < MinSide or > MaxSide || Height is < MinSide or > MaxSide)
            throw new ArgumentException($"window size {Width}x{Height} is out of range (each side {MinSide} to {MaxSide})");
        if (Frames is < 1) throw new ArgumentException($"--frames must be at least 1, got {Frames}");
        if (Seconds is { } s && (!double.IsFinite(s) || s <= 0)) throw new ArgumentException($"--seconds must be a positive number, got {s}");
        if (TargetFps < 0) throw new ArgumentException($"target frame rate must be 0 or more, got {TargetFps}");
        if (ScreenshotPath is { } p)
        {
            if (p.Length == 0) throw new ArgumentException("--screenshot needs a file name");
            if (!p.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"--screenshot '{p}': only .png files are written");
        }
    }
}
