/*
 * Turns each settings page into a fresh list of rows whose delegates read and change the live
 * settings, so a row keeps no value of its own. The screen calls Build, shows each row's Value
 * and, on a click, runs its Step and then builds the page again, which picks up the change. Most
 * steps save through GameSettings first and then put the saved values into the engine, an order
 * they need because Apply and RequestWindow read the store. The controls page also shares the
 * caller's group box, which decides the axes it lists.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Settings;

/// <summary>The rows of each page of the settings screen, read from the settings and the bindings each time a page opens.</summary>
public static class SettingsPages
{
    /// <summary>
    /// The order is that of the page numbers in Build and of the screen's Show methods, and the
    /// screen clamps its page to this length, so a new page needs its place in all of them.
    /// </summary>
    public static readonly string[] Titles = ["GRAPHICS", "AUDIO", "CONTROLS", "INTERFACE"];

    /// <summary>The rows of a page; the controls page lists the group of axes <paramref name="group"/> chooses (an index into <see cref="ControlSection.All"/>).</summary>
    public static List<SettingsEntry> Build(int page, Engine engine, StrongBox<int> group) => page switch
    {
        0 => Graphics(engine),
        1 => Audio(engine),
        2 => Controls(engine, group),
        _ => Interface(engine),
    };

    /// <summary>
    /// Quality, draw distance and smooth edges are three views of one preset: stepping any of them
    /// moves all three.
    /// </summary>
    private static List<SettingsEntry> Graphics(Engine engine) =>
    [
        Switch("Display", GameSettings.Fullscreen, "FULL SCREEN", "WINDOW", engine, window: true),
        new ChoiceRow("Window size", () => Size(GameSettings.Get(GameSettings.WindowWidth), GameSettings.Get(GameSettings.WindowHeight)), d => StepSize(engine, d)),
        Switch("Shadows", GameSettings.Shadows, "ON", "OFF", engine),
        new ChoiceRow("Quality", () => Preset().Name, d => CycleQuality(d, engine)),
        new ChoiceRow("Draw distance", () => float.IsFinite(Preset().DrawDistance) ? Preset().DrawDistance.ToString("0", CultureInfo.InvariantCulture) + " m" : "FULL", d => CycleQuality(d, engine)),
        new ChoiceRow("Smooth edges (next start)", () => Preset().Msaa ? "MSAA ON" : "OFF", d => CycleQuality(d, engine)),
        Switch("Show frame time", GameSettings.ShowFrameTime, "ON", "OFF", engine),
    ];

    private static List<SettingsEntry> Audio(Engine engine) =>
    [
        Percent("Master volume", GameSettings.MasterVolume, engine),
        Percent("Effects volume", GameSettings.EffectsVolume, engine),
        Percent("Machine volume", GameSettings.MachineVolume, engine),
        Switch("Mute", GameSettings.Mute, "MUTED", "OFF", engine),
    ];

    private static List<SettingsEntry> Interface(Engine engine) =>
    [
        new ChoiceRow("HUD size", () => HudSize(engine), d =>
        {
            var s = GameSettings.UiScale;
            // Steps from the size in use and only then ends the run's own: with 120 for this run
            // and 100 saved, one step up saves 125. Cleared first, it would save 105.
            GameSettings.Set(s, GameSettings.UiScalePercent + d * s.Step);
            GameSettings.UiScaleForRun = null;
            GameSettings.Apply(engine);
        }),
        Switch("Colour-blind-safe markers", GameSettings.SafePalette, "ON", "OFF", engine),
        Switch("Skip tutorial tips", GameSettings.SkipTips, "ON", "OFF", engine),
    ];

    private static List<SettingsEntry> Controls(Engine engine, StrongBox<int> group)
    {
        var sections = ControlSection.All;
        // The screen's ControlGroup accepts any number, so the box itself is corrected before it
        // is used as an index.
        group.Value = Math.Clamp(group.Value, 0, sections.Length - 1);
        var rows = new List<SettingsEntry>
        {
            new ChoiceRow("Control pattern", () => GameSettings.ControlPattern.ToUpperInvariant(), d => StepPattern(d)),
            Switch("Excavator assist", GameSettings.ExcavatorAssist, "ON", "OFF", engine),
            Switch("Invert camera up / down", GameSettings.InvertCamera, "ON", "OFF", engine),
            new ActionRow("All controls", "RESTORE DEFAULTS", () => ControlBindings.RestoreDefaults(engine)),
        };
        // Only the box changes here; the rows below follow when the screen rebuilds the page after
        // the step.
        rows.Add(new ChoiceRow("Controls of", () => sections[group.Value].Title, d => group.Value = ((group.Value + d) % sections.Length + sections.Length) % sections.Length));
        var bound = engine.Input.Bindings;
        {
            var section = sections[group.Value];
            foreach (var r in section.Rows)
            {
                // An axis without a binding gets no rows, which is what lets the dead zone and
                // sensitivity rows look theirs up without a null check.
                if (bound.Find(r.Axis) is not { } b) continue;
                rows.Add(new BindingRow(r.Positive, r.Axis, 1));
                if (!r.IsButton) rows.Add(new BindingRow(r.Negative, r.Axis, -1));
                if (b.GamepadAxes.Length == 0) continue;
                // The first word of the positive label names the stick; a label without a space is
                // used whole.
                var stick = r.Positive.Split(' ')[0];
                rows.Add(new ChoiceRow($"{stick} stick dead zone", () => Pct(DeadZoneOf(engine, r.Axis)), d => Tune(engine, r.Axis, d * 0.05f, 0f)));
                rows.Add(new ChoiceRow($"{stick} stick sensitivity", () => Pct(engine.Input.Bindings.Find(r.Axis)!.Sensitivity), d => Tune(engine, r.Axis, 0f, d * 0.25f)));
            }
        }
        return rows;
    }

    /// <summary>
    /// An axis with no dead zone of its own (null) uses the one shared by all bindings.
    /// </summary>
    private static float DeadZoneOf(Engine engine, string axis) => engine.Input.Bindings.Find(axis)!.DeadZone ?? engine.Input.Bindings.DeadZone;

    private static void Tune(Engine engine, string axis, float deadZone, float sensitivity)
    {
        var b = engine.Input.Bindings.Find(axis)!;
        // Snaps the dead zone to twentieths, so steps land on multiples of 5 %: 0.12 + 0.05 gives
        // 3.4 twentieths, rounded to 3, or 0.15.
        ControlBindings.Tune(engine, axis, MathF.Round((DeadZoneOf(engine, axis) + deadZone) * 20f) / 20f, b.Sensitivity + sensitivity);
    }

    // The chosen size, and what of it this window leaves room for when that is less.
    private static string HudSize(Engine engine)
    {
        var chosen = GameSettings.UiScalePercent;
        var screen = engine.Ui.ScreenSize;
        // Rounded, not cut off, so that a float just under the chosen whole per cent does not
        // count as less.
        var used = (int)MathF.Round(engine.Ui.PlayerScaleOn(screen, Canvas.MatchScale(screen, Canvas.DefaultReferenceResolution, Canvas.DefaultMatch)) * 100f);
        var text = chosen.ToString(CultureInfo.InvariantCulture) + " %";
        return used < chosen ? text + " (" + used.ToString(CultureInfo.InvariantCulture) + " % fits)" : text;
    }

    private static QualityPreset Preset() => QualityPreset.All[GameSettings.QualityInForce()];

    /// <summary>
    /// The direction is ignored: either arrow, or a click on the value, flips the switch.
    /// </summary>
    private static ChoiceRow Switch(string name, IntSetting s, string on, string off, Engine engine, bool window = false) =>
        new(name, () => GameSettings.On(s) ? on : off, _ =>
        {
            GameSettings.Set(s, GameSettings.On(s) ? 0 : 1);
            if (window) GameSettings.RequestWindow(engine);
            GameSettings.Apply(engine);
        });

    private static ChoiceRow Percent(string name, IntSetting s, Engine engine) =>
        new(name, () => GameSettings.Get(s).ToString(CultureInfo.InvariantCulture) + " %", d =>
        {
            // Set clamps, so a volume stops at 0 and 100 instead of wrapping round.
            GameSettings.Set(s, GameSettings.Get(s) + d * s.Step);
            GameSettings.Apply(engine);
        });

    // From the preset in force, which without a choice of the player's depends on the machine.
    private static void CycleQuality(int d, Engine engine)
    {
        var s = GameSettings.Quality;
        var span = s.Max - s.Min + 1;
        // The second remainder keeps a step back from going negative: from LOW, -1 % 3 is -1, then
        // (-1 + 3) % 3 is 2, HIGH. Saving makes the result the player's own choice, which the
        // renderer's default no longer replaces.
        GameSettings.Set(s, s.Min + ((GameSettings.QualityInForce() - s.Min + d) % span + span) % span);
        GameSettings.Apply(engine);
    }

    private static void StepPattern(int d)
    {
        var patterns = GameSettings.ControlPatterns;
        // Always found, since the property reads an unknown stored pattern as the first one.
        var i = Array.IndexOf(patterns, GameSettings.ControlPattern);
        GameSettings.ControlPattern = patterns[((i + d) % patterns.Length + patterns.Length) % patterns.Length];
    }

    private static void StepSize(Engine engine, int d)
    {
        var sizes = GameSettings.WindowSizes;
        var now = (GameSettings.Get(GameSettings.WindowWidth), GameSettings.Get(GameSettings.WindowHeight));
        // Width and height must both match one entry; 1280 x 900 counts as unlisted.
        var i = Array.IndexOf(sizes, now);
        // A size given on the command line is not in the list: step from the nearest one.
        if (i < 0) i = d > 0 ? -1 : sizes.Length;
        // An unlisted size arrives as -1 or 4, so a step forward gives the first size, 800 x 600,
        // and a step back the last, 1920 x 1080.
        var next = sizes[((i + d) % sizes.Length + sizes.Length) % sizes.Length];
        GameSettings.Set(GameSettings.WindowWidth, next.Width);
        GameSettings.Set(GameSettings.WindowHeight, next.Height);
        // Asked once, after both sides are saved, so the window never gets a new width with the
        // old height.
        GameSettings.RequestWindow(engine);
    }

    private static string Size(int w, int h) => string.Create(CultureInfo.InvariantCulture, $"{w} x {h}");

    private static string Pct(float share) => MathF.Round(share * 100f).ToString(CultureInfo.InvariantCulture) + " %";
}
