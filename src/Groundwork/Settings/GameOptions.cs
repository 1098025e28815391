namespace Groundwork.Settings;

public enum GameCommand { Run, Check, Analytics }

/// <summary>A window size given as "WxH".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = Platform.Hosting.WindowHostOptions.MinSide, Max = Platform.Hosting.WindowHostOptions.MaxSide;

    /// <summary>Sizes shell completion offers.</summary>
    public static readonly string[] Common = ["1280x720", "1600x900", "1920x1080", "800x600"];

    /// <summary>Reads "WxH"; throws FormatException saying what was expected.</summary>
    public static WindowSize Parse(string text)
    {
        var x = text.IndexOf('x');
        if (x <= 0 || !int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, null, out var w)
                   || !int.TryParse(text.AsSpan(x + 1), System.Globalization.NumberStyles.None, null, out var h))
            throw new FormatException("is not a window size WxH, like 1280x720");
        // A larger window than any display is a typo, and a huge one would only fail inside the graphics driver.
        if (w is < Min or > Max || h is < Min or > Max)
            throw new FormatException($"is not a window size this game opens: each side is {Min}..{Max}");
        return new WindowSize(w, h);
    }

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// Everything the command line, the environment (GROUNDWORK_&lt;FLAG&gt;) and content/settings.json
/// can set, merged with that precedence over the defaults written here.
/// </summary>
public sealed record GameOptions
{
    public GameCommand Command { get; init; } = GameCommand.Run;
    public bool Headless { get; init; }

    /// <summary>Level to start (1-based); null: the saved level.</summary>
    public int? Level { get; init; }

    /// <summary>Scene to start in; null: the splash scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Folder for saved data and the log; null: the user's data folder.</summary>
    public string? DataDir { get; init; }

    public WindowSize Window { get; init; } = new(1280, 720);
    public bool Fullscreen { get; init; }

    /// <summary>A development build: test ad units, extra diagnostics.</summary>
    public bool Dev { get; init; }

    /// <summary>Host of the promotion feeds and the ads-settings file; null: the built-in one.</summary>
    public Uri? PromoHost { get; init; }

    /// <summary>Run this many frames, then quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Run this many seconds (of 60 frames each), then quit.</summary>
    public double? Seconds { get; init; }

    /// <summary>PNG file to write the last frame to before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Let the scripted input bot play the level.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The excavators' control pattern for this run; null: the saved setting.</summary>
    public Game.Machines.ControlPattern? ControlPattern { get; init; }

    /// <summary>The excavator assist for this run; null: the saved setting.</summary>
    public bool? ExcavatorAssist { get; init; }

    /// <summary>The HUD size for this run in per cent; null: the saved setting.</summary>
    public int? UiScale { get; init; }

    /// <summary>The camera view every level of the run starts in, where it has one; null: the level's own.</summary>
    public Game.Machines.CameraView? View { get; init; }

    /// <summary>A recorded run to play (full path); null: play the game.</summary>
    public string? Replay { get; init; }

    /// <summary>The content folder (full path); null when none was given or found.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Where each value that is not a default came from ("--data-dir", "GROUNDWORK_DATA_DIR", "content/settings.json:3"), by flag name.</summary>
    public IReadOnlyDictionary<string, string> Sources { get; init; } = new Dictionary<string, string>();

    /// <summary>Problems that left the defaults in place (an unreadable settings.json), for the user to see.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];

    /// <summary>How an error about the flag <paramref name="name"/> names the setting the user gave (its flag when it came from none).</summary>
    public string SourceOf(string name) =>
        Sources.TryGetValue(name, out var source) ? source : (OptionTable.Find(name) ?? throw new ArgumentException($"no flag --{name}", nameof(name))).Flag;
}
