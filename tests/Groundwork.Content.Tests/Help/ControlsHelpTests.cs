using System.Text.Json;
using System.Text.RegularExpressions;
using Groundwork.Content.Tests.Play;
using Groundwork.Platform.Input;

namespace Groundwork.Content.Tests.Help;

/// <summary>
/// What the help, the HUD hints and the tutorial tips say the controls do, against
/// content/input/axes.json. Every text of every scene and prefab is read: each control it names
/// must belong to a claim below, and each claim's keys, pad inputs and wheel must be bound to the
/// axis it names, in the direction it names. A text that changes its words, or names a key no
/// claim covers, fails here until the table says what it means.
/// </summary>
public class ControlsHelpTests
{
    /// <summary>
    /// A phrase of a text (whitespace runs read as one space) and what it promises: the axis and
    /// the controls giving its positive and negative values. A control is a key name, "pad:" a
    /// stick or trigger, "button:" a pad button, or "wheel". No axis: the claim is not a binding
    /// (a mouse drag is the camera input's, F3 the window's) and <see cref="Why"/> says whose.
    /// </summary>
    private sealed record Claim(string Phrase, string? Axis, string[] Plus, string[] Minus, string? Why = null, string? Preset = null)
    {
        public static Claim Bound(string phrase, string axis, string[] plus, string[]? minus = null) => new(phrase, axis, plus, minus ?? []);
        public static Claim Unbound(string phrase, string why) => new(phrase, null, [], [], why);

        /// <summary>A claim of the texts shown while input preset <paramref name="preset"/> is laid over the axes.</summary>
        public static Claim In(string preset, string phrase, string axis, string[] plus, string[]? minus = null) => new(phrase, axis, plus, minus ?? [], Preset: preset);
    }

    // The texts ControlPatternText shows for a pattern or the assist (its fields), by preset.
    private static readonly Dictionary<string, string> PresetTextFields = new()
    {
        ["isoText"] = "iso",
        ["saeText"] = "sae",
        ["assistText"] = "assist",
    };

    private static readonly Claim[] Claims =
    [
        // Help: driving.
        Claim.Bound("W / S or up / down arrows: drive ahead / reverse", "Vertical", ["W", "Up"], ["S", "Down"]),
        Claim.Bound("A / D or left / right arrows: steer", "Horizontal", ["D", "Right"], ["A", "Left"]),
        Claim.Bound("Space: brake", "Brake", ["Space"]),
        Claim.Bound("H: horn", "Horn", ["H"]),
        // Help: excavators.
        Claim.Bound("A / D: swing", "ExcvatorBody", ["D"], ["A"]),
        Claim.Bound("W / S: boom", "ExcvatorArm", ["W"], ["S"]),
        Claim.Bound("I / K: arm out / in", "ExcvatorForeArm", ["I"], ["K"]),
        Claim.Bound("J / L: curl / open the bucket", "ExcvatorHand", ["L"], ["J"]),
        Claim.Bound("Space: drop (lit over the bed)", "Drop", ["Space"]),
        Claim.Bound("C: cab view", "CabView", ["C"]),
        Claim.Bound("V: drive / work", "DriveMode", ["V"]),
        Claim.Bound("B: bucket cam", "BucketView", ["B"]),
        Claim.Bound("left stick swing and boom", "ExcvatorBody", ["pad:LeftX"]),
        Claim.Bound("left stick swing and boom", "ExcvatorArm", ["pad:LeftY"]),
        Claim.Bound("d-pad arm and bucket", "ExcvatorForeArm", ["button:DPadUp"], ["button:DPadDown"]),
        Claim.Bound("d-pad arm and bucket", "ExcvatorHand", ["button:DPadRight"], ["button:DPadLeft"]),
        Claim.Bound("A drop", "Drop", ["button:A"]),
        Claim.Bound("X drive / work", "DriveMode", ["button:X"]),
        Claim.Bound("Y cab view", "CabView", ["button:Y"]),
        // Help pages: gamepad lines, the crane, gantry and menu pages.
        Claim.Bound("left stick drive and steer", "Vertical", ["pad:LeftY"]),
        Claim.Bound("left stick drive and steer", "Horizontal", ["pad:LeftX"]),
        Claim.Bound("left stick slew and boom", "CraneSlew", ["pad:LeftX"]),
        Claim.Bound("left stick slew and boom", "CraneLuff", ["pad:LeftY"]),
        Claim.Bound("d-pad telescope and hook", "CraneTelescope", ["button:DPadRight"], ["button:DPadLeft"]),
        Claim.Bound("d-pad telescope and hook", "CraneHoist", ["button:DPadDown"], ["button:DPadUp"]),
        Claim.Bound("left stick slews the column", "TruckCraneSlew", ["pad:LeftX"]),
        Claim.Bound("d-pad boom and hook", "CraneTelescope", ["button:DPadRight"], ["button:DPadLeft"]),
        Claim.Bound("d-pad boom and hook", "CraneHoist", ["button:DPadDown"], ["button:DPadUp"]),
        Claim.Bound("left stick slew and hook", "MCLR", ["pad:LeftX"]),
        Claim.Bound("left stick slew and hook", "TowerHoist", ["pad:LeftY"]),
        Claim.Bound("RB / LB trolley out / in", "MCUD", ["button:LeftBumper"], ["button:RightBumper"]),
        Claim.Bound("A unhook", "Drop", ["button:A"]),
        Claim.Bound("Y cab,", "CabView", ["button:Y"]),
        Claim.Bound("X hook cam", "HookView", ["button:X"]),
        Claim.Bound("left stick travel and trolley", "GantryTravel", ["pad:LeftY"]),
        Claim.Bound("left stick travel and trolley", "GantryTrolley", ["pad:LeftX"]),
        Claim.Bound("d-pad hook", "GantryRope", ["button:DPadDown"], ["button:DPadUp"]),
        Claim.Bound("triggers zoom", "CameraZoom", ["pad:RightTrigger"], ["pad:LeftTrigger"]),
        Claim.Bound("Escape or P: pause and resume (pad Start)", "Pause", ["Escape", "P", "button:Start"]),
        Claim.Bound("Enter or Space: confirm, dismiss a card (pad A)", "Submit", ["Enter", "Space", "button:A"]),
        Claim.Bound("Escape or Backspace: close, go back (pad B)", "Cancel", ["Escape", "Backspace", "button:B"]),
        Claim.Bound("Tab or the arrows: move between buttons", "UiNext", ["Tab"]),
        Claim.Bound("Tab or the arrows: move between buttons", "UiHorizontal", ["Right"], ["Left"]),
        Claim.Bound("Tab or the arrows: move between buttons", "UiVertical", ["Up"], ["Down"]),
        // Help: camera.
        Claim.Bound("Q / E or drag with the mouse: look around", "CameraHorizontal", ["E"], ["Q"]),
        Claim.Unbound("drag with the mouse", "a left or right drag turns the camera (InputRigCameraInput)"),
        Claim.Bound("R / F: look up / down", "CameraVertical", ["R"], ["F"]),
        Claim.Bound("Z / X or the mouse wheel: zoom", "CameraZoom", ["Z", "wheel"], ["X"]),
        Claim.Unbound("F11: full screen", "the window host's full-screen key"),
        Claim.Unbound("F12: screenshot", "the window host's screenshot key (a PNG in the data folder)"),
        // The replay viewer's key line: it reads the window's keys itself, never through the bindings
        // (the level plays the recorded input), so none of these is a binding.
        Claim.Unbound("Space pause", "the replay viewer's own key (ReplayViewer, ReplayViewerTests)"),
        Claim.Unbound("F free camera: W A S D, Q E, drag, wheel", "the replay viewer's free camera, moved by the window's keys and mouse (ReplayViewer)"),
        Claim.Unbound("Esc back", "the replay viewer's own key (ReplayViewer, ReplayViewerTests)"),
        // Tutorial tips of the compact excavator.
        Claim.Bound("BOOM: hold W / S, push the left stick up or down", "ExcvatorArm", ["W", "pad:LeftY"], ["S"]),
        Claim.Bound("ARM: hold I / K, the d-pad up or down", "ExcvatorForeArm", ["I", "button:DPadUp"], ["K", "button:DPadDown"]),
        Claim.Bound("BUCKET: hold J to curl it and L to open it, the d-pad left or right", "ExcvatorHand", ["L", "button:DPadRight"], ["J", "button:DPadLeft"]),
        Claim.Bound("DROP (Space, pad A", "Drop", ["Space", "button:A"]),
        Claim.Bound("Q / E or a mouse drag looks around", "CameraHorizontal", ["E"], ["Q"]),
        Claim.Unbound("a mouse drag looks around", "a left or right drag turns the camera (InputRigCameraInput)"),
        Claim.Bound("Z / X or the wheel zooms", "CameraZoom", ["Z", "wheel"], ["X"]),
        Claim.Bound("C switches to the cab", "CabView", ["C"]),
        // In DRIVE the tool's keys drive the tracks: the boom's W / S, the swing's A / D.
        Claim.Bound("DRIVE: press V (pad X)", "DriveMode", ["V", "button:X"]),
        Claim.Bound("W / S drive and A / D steer the tracks", "ExcvatorArm", ["W"], ["S"]),
        Claim.Bound("W / S drive and A / D steer the tracks", "ExcvatorBody", ["D"], ["A"]),
        Claim.Bound("Press V again to WORK", "DriveMode", ["V"]),
        // HUD hint lines and buttons.
        Claim.Bound("W / S drive", "Vertical", ["W"], ["S"]),
        Claim.Bound("A / D steer", "Horizontal", ["D"], ["A"]),
        Claim.Bound("SPACE brake", "Brake", ["Space"]),
        Claim.Bound("H horn", "Horn", ["H"]),
        Claim.Bound("Q / E look around", "CameraHorizontal", ["E"], ["Q"]),
        Claim.Bound("A / D swing", "ExcvatorBody", ["D"], ["A"]),
        Claim.Bound("W / S boom", "ExcvatorArm", ["W"], ["S"]),
        Claim.Bound("W / S raise / lower (boom", "ExcvatorArm", ["W"], ["S"]),
        Claim.Bound("I / K arm", "ExcvatorForeArm", ["I"], ["K"]),
        Claim.Bound("J / L bucket", "ExcvatorHand", ["L"], ["J"]),
        Claim.Bound("SPACE drop", "Drop", ["Space"]),
        Claim.Bound("C cab view", "CabView", ["C"]),
        Claim.Bound("B bucket cam", "BucketView", ["B"]),
        Claim.Bound("V drive / work", "DriveMode", ["V"]),
        // The pouring machines' keys (help and HUD hint lines).
        Claim.Bound("M on / off", "MixerPower", ["M"]),
        Claim.Bound("U unload", "MixerUnload", ["U"]),
        Claim.Bound("T tip / lower", "Tip", ["T"]),
        Claim.Bound("CAB VIEW (C)", "CabView", ["C"]),
        Claim.Bound("A / D turn", "Horizontal", ["D"], ["A"]),
        Claim.Bound("I / K blade up / down", "BulldozerArm", ["I"], ["K"]),
        Claim.Bound("J / L tilt", "BulldozerHand", ["L"], ["J"]),
        Claim.Bound("I / K boom up / down", "DrillerBoom", ["I"], ["K"]),
        Claim.Bound("J / L swing the drill", "DrillerSwing", ["L"], ["J"]),
        Claim.Bound("RB / LB blade or boom", "BulldozerArm", ["button:RightBumper"], ["button:LeftBumper"]),
        Claim.Bound("RB / LB blade or boom", "DrillerBoom", ["button:RightBumper"], ["button:LeftBumper"]),
        Claim.Bound("B / X tilt or swing", "BulldozerHand", ["button:B"], ["button:X"]),
        Claim.Bound("B / X tilt or swing", "DrillerSwing", ["button:B"], ["button:X"]),
        // The gantry crane's hint line (travel and trolley go the way the camera looks).
        Claim.Bound("W / S travel", "GantryTravel", ["W"], ["S"]),
        Claim.Bound("A / D trolley", "GantryTrolley", ["D"], ["A"]),
        Claim.Bound("I / K hook up / down", "GantryRope", ["K"], ["I"]),
        // The pallet jack's hint line and view button.
        Claim.Bound("I / K forks up / down", "PalletHand", ["I"], ["K"]),
        Claim.Bound("C fork view", "CabView", ["C"]),
        Claim.Bound("FORK VIEW (C)", "CabView", ["C"]),
        // Crane HUD hint lines and buttons (longer phrases first: "A / D slew" is in all three).
        Claim.Bound("A / D slew the column", "TruckCraneSlew", ["A"], ["D"]),
        Claim.Bound("A / D slew the jib", "MCLR", ["A"], ["D"]),
        Claim.Bound("A / D slew", "CraneSlew", ["D"], ["A"]),
        Claim.Bound("W / S boom up / down", "CraneLuff", ["S"], ["W"]),
        Claim.Bound("J / L telescope in / out", "CraneTelescope", ["L"], ["J"]),
        Claim.Bound("J / L boom in / out", "CraneTelescope", ["L"], ["J"]),
        Claim.Bound("I / K raise / lower the hook", "CraneHoist", ["K"], ["I"]),
        Claim.Bound("I / K raise / lower hook", "CraneHoist", ["K"], ["I"]),
        Claim.Bound("I / K trolley out / in", "MCUD", ["K"], ["I"]),
        Claim.Bound("W / S raise / lower the hook", "TowerHoist", ["S"], ["W"]),
        Claim.Bound("SPACE unhook", "Drop", ["Space"]),
        Claim.Bound("UNHOOK (SPACE)", "Drop", ["Space"]),
        Claim.Bound("C cab", "CabView", ["C"]),
        Claim.Bound("H hook cam", "HookView", ["H"]),
        Claim.Bound("HOOK CAM (H)", "HookView", ["H"]),
        Claim.Bound("BUCKET CAM (B)", "BucketView", ["B"]),
        // The showroom's line.
        Claim.Unbound("Right-drag", "a right drag turns the camera (InputRigCameraInput)"),
        Claim.Bound("right stick: orbit", "CameraHorizontal", ["pad:RightX"]),
        Claim.Bound("right stick: orbit", "CameraVertical", ["pad:RightY"]),
        Claim.Bound("Wheel: zoom", "CameraZoom", ["wheel"]),
        Claim.Unbound("Shift+F3: colliders", "the window host's debug view key (F3 alone shows the frame time)"),

        // The ISO pattern (help panel and HUD hint lines while it is chosen).
        Claim.In("iso", "W / S: arm out / in", "ExcvatorForeArm", ["W"], ["S"]),
        Claim.In("iso", "I / K: boom down / up", "ExcvatorArm", ["K"], ["I"]),
        Claim.In("iso", "I / K lower / raise (boom", "ExcvatorArm", ["K"], ["I"]),
        Claim.In("iso", "Full size: I / K lower / raise", "ExcvatorArm", ["K"], ["I"]),
        Claim.In("iso", "left stick arm and swing", "ExcvatorForeArm", ["pad:LeftY"]),
        Claim.In("iso", "left stick arm and swing", "ExcvatorBody", ["pad:LeftX"]),
        Claim.In("iso", "right stick boom and bucket", "ExcvatorArm", ["pad:RightY"]),
        Claim.In("iso", "right stick boom and bucket", "ExcvatorHand", ["pad:RightX"]),
        Claim.In("iso", "d-pad looks around", "CameraHorizontal", ["button:DPadRight"], ["button:DPadLeft"]),
        Claim.In("iso", "W / S arm out / in", "ExcvatorForeArm", ["W"], ["S"]),
        Claim.In("iso", "I / K boom down / up", "ExcvatorArm", ["K"], ["I"]),
        Claim.In("iso", "J / L curl / open", "ExcvatorHand", ["L"], ["J"]),
        Claim.In("iso", "hold K to raise it and I to lower it, pull or push the right stick", "ExcvatorArm", ["K", "pad:RightY"], ["I"]),
        Claim.In("iso", "hold W to push it out and S to pull it in, the left stick forward or back", "ExcvatorForeArm", ["W", "pad:LeftY"], ["S"]),
        Claim.In("iso", "hold J to curl it and L to open it, the right stick left or right", "ExcvatorHand", ["L", "pad:RightX"], ["J"]),
        // The SAE pattern.
        Claim.In("sae", "hold S to raise it and W to lower it, pull or push the left stick", "ExcvatorArm", ["S", "pad:LeftY"], ["W"]),
        Claim.In("sae", "hold I to push it out and K to pull it in, the right stick forward or back", "ExcvatorForeArm", ["I", "pad:RightY"], ["K"]),
        Claim.In("sae", "hold J to curl it and L to open it, the right stick left or right", "ExcvatorHand", ["L", "pad:RightX"], ["J"]),
        Claim.In("sae", "W / S: boom down / up", "ExcvatorArm", ["S"], ["W"]),
        Claim.In("sae", "I / K: arm out / in", "ExcvatorForeArm", ["I"], ["K"]),
        Claim.In("sae", "W / S lower / raise (boom", "ExcvatorArm", ["S"], ["W"]),
        Claim.In("sae", "Full size: W / S lower / raise", "ExcvatorArm", ["S"], ["W"]),
        Claim.In("sae", "left stick boom and swing", "ExcvatorArm", ["pad:LeftY"]),
        Claim.In("sae", "left stick boom and swing", "ExcvatorBody", ["pad:LeftX"]),
        Claim.In("sae", "right stick arm and bucket", "ExcvatorForeArm", ["pad:RightY"]),
        Claim.In("sae", "right stick arm and bucket", "ExcvatorHand", ["pad:RightX"]),
        Claim.In("sae", "d-pad looks around", "CameraHorizontal", ["button:DPadRight"], ["button:DPadLeft"]),
        Claim.In("sae", "W / S boom down / up", "ExcvatorArm", ["S"], ["W"]),
        Claim.In("sae", "I / K arm out / in", "ExcvatorForeArm", ["I"], ["K"]),
        Claim.In("sae", "J / L curl / open", "ExcvatorHand", ["L"], ["J"]),
        // Assist: the stick moves the bucket (or the cutter), not the joints.
        Claim.In("assist", "I / K: bucket up / down", "AssistTipUp", ["I"], ["K"]),
        Claim.In("assist", "J / L: bucket in / out", "AssistTipOut", ["L"], ["J"]),
        Claim.In("assist", "W / S: open / curl the bucket", "AssistBucket", ["W"], ["S"]),
        Claim.In("assist", "right stick moves the bucket", "AssistTipUp", ["pad:RightY"]),
        Claim.In("assist", "right stick moves the bucket", "AssistTipOut", ["pad:RightX"]),
        Claim.In("assist", "left stick its angle and swing", "AssistBucket", ["pad:LeftY"]),
        Claim.In("assist", "left stick its angle and swing", "ExcvatorBody", ["pad:LeftX"]),
        Claim.In("assist", "d-pad looks around", "CameraHorizontal", ["button:DPadRight"], ["button:DPadLeft"]),
        Claim.In("assist", "I / K move the bucket up and down, J / L in and out (the right stick)", "AssistTipUp", ["I", "pad:RightY"], ["K"]),
        Claim.In("assist", "I / K move the bucket up and down, J / L in and out (the right stick)", "AssistTipOut", ["L", "pad:RightX"], ["J"]),
        Claim.In("assist", "hold W to open it and S to curl it, or push the left stick forward or back", "AssistBucket", ["W", "pad:LeftY"], ["S"]),
        Claim.In("assist", "I / K bucket up / down", "AssistTipUp", ["I"], ["K"]),
        Claim.In("assist", "J / L bucket in / out", "AssistTipOut", ["L"], ["J"]),
        Claim.In("assist", "W / S open / curl", "AssistBucket", ["W"], ["S"]),
        Claim.In("assist", "I / K cutter up / down", "AssistTipUp", ["I"], ["K"]),
        Claim.In("assist", "J / L cutter in / out", "AssistTipOut", ["L"], ["J"]),
    ];

    // Names of controls in running text: a lone capital letter (a key or a face button), named
    // keys, arrows, sticks, the d-pad, triggers, the wheel and drags.
    private static readonly Regex ControlWord = new(
        @"(?<![\w'-])[A-Z](?![\w'-])|\b(?:Space|SPACE|Enter|ENTER|Esc|Escape|Tab|Backspace|Shift|Ctrl|F\d{1,2})\b|\barrows\b|\bstick\b|\bd-pad\b|\btriggers?\b|\bwheel\b|\bdrag\b",
        RegexOptions.CultureInvariant);

    // "A" opening a sentence before a lower-case word is the article ("A rating helps …").
    private static readonly Regex Article = new(@"(?:^|[.!?] )A(?= [a-z])", RegexOptions.CultureInvariant);

    /// <summary>A text as shipped; <see cref="Preset"/> names the input preset it is shown under (null: the game's own bindings).</summary>
    private sealed record ShippedText(string File, string Path, string Text, string? Preset = null);

    /// <summary>
    /// The claims a text makes, found as its phrases are taken out of it in turn (its preset's
    /// claims first, so "W / S: boom down / up" is not read as "W / S: boom"), and what is left.
    /// </summary>
    private static (List<Claim> Made, string Left) ClaimsOf(ShippedText t)
    {
        var made = new List<Claim>();
        var rest = t.Text;
        foreach (var claim in Claims.Where(c => c.Preset is not null && c.Preset == t.Preset).Concat(Claims.Where(c => c.Preset is null)))
        {
            if (!rest.Contains(claim.Phrase, StringComparison.Ordinal)) continue;
            made.Add(claim);
            rest = rest.Replace(claim.Phrase, " ", StringComparison.Ordinal);
        }
        return (made, Article.Replace(rest, " "));
    }

    private static string Squash(string s) => Regex.Replace(s, @"\s+", " ").Trim();

    private static List<ShippedText> ShippedTexts()
    {
        var root = ContentGame.ContentDir;
        var texts = new List<ShippedText>();
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file);
            if (!relative.StartsWith("scenes") && !relative.StartsWith("prefabs")) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            Collect(doc.RootElement, "$", relative, texts);
        }
        return texts;
    }

    // Every string field called "text", on a Text component or in a prefab override.
    private static void Collect(JsonElement e, string path, string file, List<ShippedText> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "text" && p.Value.ValueKind == JsonValueKind.String) into.Add(new ShippedText(file, $"{path}.text", Squash(p.Value.GetString()!)));
                else if (PresetTextFields.TryGetValue(p.Name, out var preset) && p.Value.ValueKind == JsonValueKind.String)
                    into.Add(new ShippedText(file, $"{path}.{p.Name}", Squash(p.Value.GetString()!), preset));
                else Collect(p.Value, $"{path}.{p.Name}", file, into);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray()) Collect(item, $"{path}[{i++}]", file, into);
        }
    }

    [Fact]
    public void Every_control_a_text_names_belongs_to_a_claim_and_every_claim_is_in_a_text()
    {
        var texts = ShippedTexts();
        Assert.Contains(texts, t => t.File.Contains("MainMenu")); // the reader found the help at all
        var problems = new List<string>();
        foreach (var t in texts)
        {
            var (_, rest) = ClaimsOf(t);
            foreach (Match m in ControlWord.Matches(rest))
                problems.Add($"{t.File}: {t.Path}: names '{m.Value}' outside any claim: \"{t.Text}\"");
        }
        foreach (var claim in Claims.DistinctBy(c => (c.Phrase, c.Preset)))
            if (!texts.Any(t => t.Preset == claim.Preset && t.Text.Contains(claim.Phrase, StringComparison.Ordinal)))
                problems.Add($"no shipped text says \"{claim.Phrase}\" any more: update the claim");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Every_claimed_control_is_bound_to_its_axis_in_the_direction_the_text_says()
    {
        var bindings = InputBindings.Load(Path.Combine(ContentGame.ContentDir, "input", "axes.json"));
        var problems = new List<string>();
        foreach (var claim in Claims.Where(c => c.Axis is not null && c.Preset is null))
            Check(claim, bindings, "", problems);
        // A text shown under a preset is checked against the axes as laid out then, for every claim it makes.
        foreach (var t in ShippedTexts().Where(t => t.Preset is not null))
        {
            if (!bindings.Presets.ContainsKey(t.Preset!))
            {
                problems.Add($"{t.File}: {t.Path}: input/axes.json has no preset '{t.Preset}'");
                continue;
            }
            var laid = bindings.WithPreset(t.Preset!);
            foreach (var claim in ClaimsOf(t).Made.Where(c => c.Axis is not null))
                Check(claim, laid, $"{t.File}: {t.Path} (preset {t.Preset}): ", problems);
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static void Check(Claim claim, InputBindings bindings, string where, List<string> problems)
    {
        var axis = bindings.Axes.FirstOrDefault(a => a.Name == claim.Axis);
        if (axis is null)
        {
            problems.Add($"{where}\"{claim.Phrase}\": axis '{claim.Axis}' is not in input/axes.json");
            return;
        }
        foreach (var control in claim.Plus)
            if (!Gives(axis, control, positive: true)) problems.Add($"{where}\"{claim.Phrase}\": {control} does not drive {claim.Axis} positive");
        foreach (var control in claim.Minus)
            if (!Gives(axis, control, positive: false)) problems.Add($"{where}\"{claim.Phrase}\": {control} does not drive {claim.Axis} negative");
    }

    // Sticks and triggers cover both directions of the axis they are bound to.
    private static bool Gives(AxisBinding axis, string control, bool positive)
    {
        if (control == "wheel") return axis.MouseWheelScale != 0f;
        if (control.StartsWith("pad:")) return axis.GamepadAxes.Any(g => g.Axis == Enum.Parse<GamepadAxisId>(control[4..]));
        if (control.StartsWith("button:"))
        {
            var button = Enum.Parse<GamepadButtonId>(control[7..]);
            return (positive ? axis.PositiveButtons : axis.NegativeButtons).Contains(button);
        }
        var key = (int)Enum.Parse<Key>(control);
        return (positive ? axis.PositiveKeys : axis.NegativeKeys).Contains(key);
    }
}
