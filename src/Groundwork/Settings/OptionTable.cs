/*
 * Turns the text of a flag, an environment variable or a settings.json value into a typed option,
 * from one table of definitions. OptionsParser and SettingsFile pass text to TryRead, which calls
 * the row's Parse and gives back a boxed value or a problem text. OptionsParser then calls Apply
 * for each value given, settings first, then environment, then command line, so a later source
 * overwrites an earlier one. Apply returns a changed copy of the options, which the caller must
 * keep.
 */
using System.Globalization;
using Groundwork.Game.Machines;
using Groundwork.Game.Settings;
using Groundwork.Platform.Content;

namespace Groundwork.Settings;

/// <summary>
/// One flag: how its text is read (throwing FormatException with what was expected), where it goes,
/// and what shell completion offers for it.
/// </summary>
internal sealed record OptionDefinition(
    string Name,
    string? ValueHint,
    string Help,
    Func<string, object> Parse,
    Func<GameOptions, object, GameOptions> Apply,
    bool InSettings = true,
    Func<string?, IEnumerable<string>>? Suggest = null)
{
    /// <summary>
    /// Decides the JSON kind settings.json must use: true or false for a switch. excavator-assist
    /// has the hint 0|1, so it takes a JSON number there, although the same Switch method reads its
    /// text.
    /// </summary>
    public bool IsSwitch => ValueHint is null;

    /// <summary>Given as a JSON number in settings.json.</summary>
    public bool IsNumber => ValueHint is "N" or "S" or "0|1";
    public string Flag => "--" + Name;
    public string EnvironmentName => "GROUNDWORK_" + Name.ToUpperInvariant().Replace('-', '_');

    /// <summary>Reads <paramref name="text"/>; the problem quotes the text and says what was expected.</summary>
    public bool TryRead(string text, out object value, out string problem)
    {
        // Parse reports bad text by throwing FormatException, whose message continues the quoted
        // text: level 0 gives "'0' is outside 1..9999". Other exception types pass through to the
        // caller.
        try
        {
            value = Parse(text);
            problem = "";
            return true;
        }
        catch (FormatException ex)
        {
            value = null!;
            problem = $"'{text}' {ex.Message}";
            return false;
        }
    }
}

/// <summary>The whole flag surface of the executable, in the order the usage text lists it.</summary>
internal static class OptionTable
{
    /// <summary>
    /// Parse and Apply of a row must agree on the boxed type, or the cast in Apply fails at run
    /// time. Names must be unique, since Find returns the first match and values are kept by name.
    /// content stays out of settings.json because that file is found through the content folder.
    /// </summary>
    public static readonly OptionDefinition[] All =
    [
        new("headless", null, "run without a window", Switch, (o, v) => o with { Headless = (bool)v }),
        new("level", "N", "start level N (1-based) instead of the saved one", v => Int(v, 1, 9999), (o, v) => o with { Level = (int)v }),
        new("scene", "NAME", "start in scene NAME (a file content/scenes/NAME.scene.json)", SceneName, (o, v) => o with { Scene = (string)v }, Suggest: SceneNames),
        new("data-dir", "DIR", "keep saved data and the log in DIR", Folder, (o, v) => o with { DataDir = (string)v }),
        new("window", "WxH", $"window size, like 1280x720 (each side {WindowSize.Min}..{WindowSize.Max})", Window, (o, v) => o with { Window = (WindowSize)v }, Suggest: _ => WindowSize.Common),
        new("fullscreen", null, "start full screen", Switch, (o, v) => o with { Fullscreen = (bool)v }),
        new("dev", null, "development build (test ad units, diagnostics)", Switch, (o, v) => o with { Dev = (bool)v }),
        new("promo-host", "URL", "promotion host: an http(s) address or content://folder", PromoHost, (o, v) => o with { PromoHost = (Uri)v }),
        new("frames", "N", "run N frames, then quit", v => Int(v, 1, int.MaxValue), (o, v) => o with { Frames = (int)v }),
        new("seconds", "S", "run S seconds (60 frames a second), then quit", Seconds, (o, v) => o with { Seconds = (double)v }),
        new("screenshot", "FILE", "write the last frame to FILE (.png) before quitting", Screenshot, (o, v) => o with { Screenshot = (string)v }),
        new("autoplay", null, "let the input bot play the level", Switch, (o, v) => o with { Autoplay = (bool)v }),
        new("control-pattern", "PATTERN", "excavator joysticks for this run: keyboard, iso or sae (else the saved setting)", Pattern,
            (o, v) => o with { ControlPattern = (ControlPattern)v }, Suggest: _ => ControlPatterns.Names),
        new("excavator-assist", "0|1", "excavator assist for this run: the stick moves the bucket, not the joints (else the saved setting)", Switch,
            (o, v) => o with { ExcavatorAssist = (bool)v }, Suggest: _ => ["0", "1"]),
        new("ui-scale", "N", $"HUD size for this run in per cent, {GameSettings.UiScale.Min}..{GameSettings.UiScale.Max} (else the saved setting)",
            v => Int(v, GameSettings.UiScale.Min, GameSettings.UiScale.Max), (o, v) => o with { UiScale = (int)v }),
        new("view", "VIEW", "start each level in that camera view where it has one: cab, hook or bucket (screenshots of a view)", View,
            (o, v) => o with { View = (CameraView)v }, Suggest: _ => CameraViews.Names),
        new("replay", "FILE", "play the recorded run FILE (.replay); exit 0 when it ends in the state it recorded", ReplayFileName, (o, v) => o with { Replay = (string)v }, InSettings: false),
        new("content", "DIR", "use the content folder DIR", ExistingFolder, (o, v) => o with { ContentDir = (string)v }, InSettings: false),
    ];

    /// <summary>
    /// Exact, case-sensitive match; null for an unknown name, which SettingsFile reports as an
    /// unknown setting.
    /// </summary>
    public static OptionDefinition? Find(string name) => Array.Find(All, s => s.Name == name);

    /// <summary>
    /// Case is ignored, so ON and True work. SettingsFile hands a JSON boolean over as the text
    /// true or false, so both must stay accepted.
    /// </summary>
    private static object Switch(string text) => text.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new FormatException("is not a switch value (true/false, 1/0, yes/no, on/off)"),
    };

    private static object View(string text) =>
        CameraViews.TryParse(text, out var view) ? view : throw new FormatException($"is not a camera view ({string.Join(", ", CameraViews.Names)})");

    private static object Pattern(string text) =>
        ControlPatterns.TryParse(text, out var pattern) ? pattern : throw new FormatException($"is not a control pattern ({string.Join(", ", ControlPatterns.Names)})");

    /// <summary>
    /// A sign is allowed so that -5 gets the range message. Spaces, decimal points and numbers too
    /// big for an int fail as not whole numbers.
    /// </summary>
    private static object Int(string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new FormatException("is not a whole number");
        // With max at int.MaxValue nothing can lie above the range, so the message names the lower
        // end: 0 frames "is below 1".
        if (n < min || n > max) throw new FormatException(max == int.MaxValue ? $"is below {min}" : $"is outside {min}..{max}");
        return n;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign, and exponents work: 1.5e1 is 15. NaN
    /// and Infinity parse as doubles, and NaN would pass the s &lt;= 0 test, so IsFinite refuses
    /// them first.
    /// </summary>
    private static object Seconds(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
            throw new FormatException("is not a number of seconds");
        if (s <= 0) throw new FormatException("is not above 0");
        return s;
    }

    private static object SceneName(string text) =>
        ContentPaths.IsPlainName(text) ? text : throw new FormatException("is not a scene name (letters, digits, '_', '-', '.', spaces)");

    /// <summary>
    /// Resolves the path against the current folder at the time of reading; the folder need not
    /// exist. Empty text is refused first because GetFullPath throws ArgumentException on it, which
    /// TryRead does not catch.
    /// </summary>
    private static object Folder(string text) =>
        text.Length > 0 ? Path.GetFullPath(text) : throw new FormatException("is not a folder path");

    private static object ExistingFolder(string text)
    {
        var full = (string)Folder(text);
        return Directory.Exists(full) ? full : throw new FormatException("is not an existing folder");
    }

    private static object Window(string text) => WindowSize.Parse(text);

    // The scenes of the content folder the game would use, for shell completion of --scene.
    private static IEnumerable<string> SceneNames(string? contentDir)
    {
        var folder = contentDir is null ? null : new ContentPaths(contentDir).ScenesFolder;
        if (folder is null || !Directory.Exists(folder)) return [];
        // Strips the suffix, so Yard.scene.json is offered as Yard, and drops names that SceneName
        // would refuse.
        return Directory.EnumerateFiles(folder, "*" + ContentPaths.SceneSuffix)
            .Select(f => Path.GetFileName(f)[..^ContentPaths.SceneSuffix.Length])
            .Where(ContentPaths.IsPlainName)
            .Order(StringComparer.Ordinal);
    }

    private static object PromoHost(string text)
    {
        // content:// serves the feeds shipped under content/ (the default); http(s) a real or local server.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "content") || uri.Host.Length == 0 || uri.UserInfo.Length > 0)
            throw new FormatException("is not an http(s) or content:// address with a host (and no user name)");
        return uri;
    }

    private static object ReplayFileName(string text) =>
        text.Length > 0 ? Path.GetFullPath(text) : throw new FormatException("is not a replay file path");

    private static object Screenshot(string text)
    {
        // Empty text lacks the ending too, so it never reaches GetFullPath. Case is ignored: A.PNG
        // passes.
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException("is not a .png file name");
        return Path.GetFullPath(text);
    }
}
