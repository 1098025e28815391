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

    /// <summary>
    /// Asked once the window is open, with its renderer (<see cref="GlRenderer.Current"/>; null when
    /// unknown): whether the window should smooth edges. True on a window opened without MSAA
    /// reopens it with MSAA, before anything is loaded onto it. Raylib keeps a config flag once
    /// given, so the answer can add MSAA but not take it away: open without it when unsure. Null
    /// keeps <see cref="Msaa"/> (scripted runs and tests, whose pictures must not depend on the machine).
    /// </summary>
    public Func<string?, bool>? MsaaFor { get; set; }

    /// <summary>Quit after this many frames (--frames N).</summary>
    public int? Frames { get; set; }

    /// <summary>Quit after this many seconds (--seconds S): game seconds with a fixed frame step, else real time.</summary>
    public double? Seconds { get; set; }

    /// <summary>
    /// Game seconds each frame advances, instead of the frame's wall-clock time. The run is then
    /// repeatable: the same frames give the same states and the same pictures, however slow or
    /// fast the machine draws. Null follows the wall clock (a player's run).
    /// </summary>
    public float? FixedFrameStep { get; set; }

    /// <summary>
    /// With a fixed frame step, draw only every Nth frame: 1 draws them all, 0 only the frames
    /// asked for (<see cref="WindowHost.RequestDraw"/>) and the one a screenshot is taken of.
    /// Frames not drawn still poll the window, so it keeps answering.
    /// </summary>
    public int DrawEvery { get; set; } = 1;

    /// <summary>PNG written from the last frame when the run ends (--screenshot FILE), absolute or relative to the working folder.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Folder F12 saves screenshots in (the data folder); null leaves F12 unbound.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>
    /// Leave the window open when the run ends, for the next run on this thread with the same size
    /// and flags (window tests); <see cref="KeptWindow.Close"/> closes it. Not with full screen.
    /// </summary>
    public bool KeepWindowOpen { get; set; }

    /// <summary>Open the sound device (off for tests that only look at pixels).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Frames the run lasts at most: --frames, and --seconds when the step is fixed (rounded up); null when unbounded by frames.</summary>
    public long? FrameLimit
    {
        get
        {
            long? limit = Frames;
            if (FixedFrameStep is { } step && Seconds is { } seconds)
            {
                // Through decimal, a float step reads as written (0.02f is a hair under 0.02 as a double).
                var bySeconds = (long)Math.Ceiling(seconds / (double)(decimal)step - 1e-9);
                limit = limit is { } f ? Math.Min(f, bySeconds) : bySeconds;
            }
            return limit;
        }
    }

    /// <summary>Checks the values a user can give on the command line; the message names the bad one.</summary>
    public void Validate()
    {
        if (Width is < MinSide or > MaxSide || Height is < MinSide or > MaxSide)
            throw new ArgumentException($"window size {Width}x{Height} is out of range (each side {MinSide} to {MaxSide})");
        if (Frames is < 1) throw new ArgumentException($"--frames must be at least 1, got {Frames}");
        if (Seconds is { } s && (!double.IsFinite(s) || s <= 0)) throw new ArgumentException($"--seconds must be a positive number, got {s}");
        if (FixedFrameStep is { } step && (!float.IsFinite(step) || step <= 0f))
            throw new ArgumentException($"the fixed frame step must be a positive number of seconds, got {step}");
        if (DrawEvery < 0) throw new ArgumentException($"draw every N frames: N must be 0 or more, got {DrawEvery}");
        // Skipped frames have no wall-clock time of their own to advance by.
        if (DrawEvery != 1 && FixedFrameStep is null) throw new ArgumentException("drawing only some frames needs a fixed frame step");
        if (TargetFps < 0) throw new ArgumentException($"target frame rate must be 0 or more, got {TargetFps}");
        if (ScreenshotPath is { } p)
        {
            if (p.Length == 0) throw new ArgumentException("--screenshot needs a file name");
            if (!p.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"--screenshot '{p}': only .png files are written");
        }
    }
}
