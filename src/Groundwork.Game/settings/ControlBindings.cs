using Groundwork.Game.Machines;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;

namespace Groundwork.Game.Settings;

public enum BindingDevice { Keyboard, Gamepad }

/// <summary>One place a control goes: an axis, its direction (+1, or -1 for the negative side) and the device.</summary>
public readonly record struct BindingSlot(string Axis, int Direction, BindingDevice Device);

/// <summary>What a rebinding did, in words for the player. <see cref="SwappedWith"/> names the slot that gave the key up, if any.</summary>
public sealed record RebindOutcome(bool Changed, string Message, BindingSlot? SwappedWith = null);

/// <summary>
/// The player's bindings: per axis, an override of the shipped content/input/axes.json (which is
/// never written) kept in the preferences store under "settings.bindings.&lt;axis&gt;", one
/// entry per axis; an axis a control pattern sets, rebound while that pattern is chosen, under
/// "settings.bindings.&lt;pattern&gt;.&lt;axis&gt;", so each pattern keeps its own layout. A damaged
/// entry is logged and that axis keeps its shipped binding; the other entries and settings are
/// untouched.
/// <para>
/// A rebinding replaces the slot's first key (or pad button) and keeps its others. A key already
/// held by an axis read at the same moment (<see cref="ControlSection.ReadTogether"/>), with the
/// keys the chosen control pattern gives the excavators where the slot is read with them
/// (<see cref="CheckedAgainst"/>), is
/// <b>swapped</b>: that axis gets the slot's old key in its place, or just loses the key when the
/// slot had none or the old key would double up on an axis read with that one; the outcome says
/// which, so a key never silently drives two things.
/// The window's own keys (F3, F11, F12) are refused.
/// </para>
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "settings.bindings.";

    private static readonly int[] WindowKeys = [(int)Key.F3, (int)Key.F11, (int)Key.F12];

    public static string KeyOf(string axis) => KeyPrefix + axis;

    /// <summary>The key of an axis that a control pattern sets, rebound while that pattern was chosen ("settings.bindings.iso.ExcvatorArm").</summary>
    public static string KeyOf(ControlPattern pattern, string axis) => KeyPrefix + ControlPatterns.NameOf(pattern) + "." + axis;

    /// <summary>The saved overrides of the shipped axes; damaged entries are logged and left out.</summary>
    public static Dictionary<string, AxisOverride> Saved(Engine engine) => Read(engine, engine.Input.ShippedBindings.Axes.Select(a => a.Name), KeyOf);

    /// <summary>
    /// The overrides saved for the axes control pattern <paramref name="pattern"/> sets: a key the
    /// player chose for them under that pattern is theirs under it, and the other patterns keep
    /// their own layouts. None for the keyboard pattern or bindings without that preset.
    /// </summary>
    public static Dictionary<string, AxisOverride> SavedFor(Engine engine, ControlPattern pattern) =>
        Read(engine, PatternAxes(engine.Input.ShippedBindings, pattern), a => KeyOf(pattern, a));

    private static IEnumerable<string> PatternAxes(InputBindings bindings, ControlPattern pattern) =>
        pattern != ControlPattern.Keyboard && bindings.Presets.TryGetValue(ControlPatterns.NameOf(pattern), out var preset)
            ? preset.Select(a => a.Name)
            : [];

    private static Dictionary<string, AxisOverride> Read(Engine engine, IEnumerable<string> axes, Func<string, string> keyOf)
    {
        var store = Preferences.SettingsStore;
        var result = new Dictionary<string, AxisOverride>(StringComparer.Ordinal);
        foreach (var name in axes)
        {
            var key = keyOf(name);
            if (!store.HasKey(key)) continue;
            try
            {
                result[name] = AxisOverride.Parse(store.GetString(key, ""));
            }
            catch (FormatException ex)
            {
                engine.Log.Warn($"settings: the saved bindings of axis '{name}' ({key}) are damaged: {ex.Message}; it uses the shipped bindings until it is rebound");
            }
        }
        return result;
    }

    /// <summary>Lays the saved overrides over the shipped bindings in the engine's input rig.</summary>
    public static void Apply(Engine engine) => engine.Input.SetBindings(engine.Input.ShippedBindings.With(Saved(engine)));

    /// <summary>
    /// The bindings an excavator works with: the control pattern's preset over the player's
    /// bindings <paramref name="own"/>, with the player's keys for that pattern
    /// (<see cref="SavedFor"/>) over it, then assist's preset with the player's own keys for the
    /// axes it sets. <paramref name="own"/> itself for the keyboard pattern without assist.
    /// </summary>
    /// <exception cref="ArgumentException">The bindings have no preset of that name.</exception>
    public static InputBindings Layered(Engine engine, InputBindings own, ControlPattern pattern, bool assist)
    {
        var bindings = own;
        if (pattern != ControlPattern.Keyboard) bindings = bindings.WithPreset(ControlPatterns.NameOf(pattern)).With(SavedFor(engine, pattern));
        if (assist)
        {
            var saved = Saved(engine);
            var assisted = bindings.Presets[ExcavatorControlMode.AssistPreset].Select(a => a.Name).Where(saved.ContainsKey).ToDictionary(a => a, a => saved[a]);
            bindings = bindings.WithPreset(ExcavatorControlMode.AssistPreset).With(assisted);
        }
        return bindings;
    }

    /// <summary>
    /// The bindings a slot is checked against and shown with: those of the pattern chosen (and
    /// assist) when the slot is read together with the excavators' axes, which the pattern moves
    /// to other keys; else the player's bindings as they are.
    /// </summary>
    public static InputBindings CheckedAgainst(Engine engine, BindingSlot slot)
    {
        var own = engine.Input.ShippedBindings.With(Saved(engine));
        return ReadWithExcavators(slot.Axis) ? LayeredOrOwn(engine, own, ExcavatorSettings.Pattern, ExcavatorSettings.Assist) : own;
    }

    private static bool ReadWithExcavators(string axis)
    {
        var section = ControlSection.Of(axis);
        var excavators = ControlSection.Of(ExcavatorAxis);
        return section is not null && excavators is not null && ControlSection.ReadTogether(section, excavators);
    }

    private static InputBindings LayeredOrOwn(Engine engine, InputBindings own, ControlPattern pattern, bool assist)
    {
        try
        {
            return Layered(engine, own, pattern, assist);
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException)
        {
            // Bindings without the presets: the excavators use the player's own (ExcavatorControlMode logs it).
            return own;
        }
    }


    // An axis of the group the control patterns rearrange.
    private const string ExcavatorAxis = "ExcvatorArm";

    /// <summary>The controls in a slot now: keys or pad buttons by number.</summary>
    public static int[] Codes(AxisBinding b, int direction, BindingDevice device) => device == BindingDevice.Keyboard
        ? (direction > 0 ? b.PositiveKeys : b.NegativeKeys)
        : [.. (direction > 0 ? b.PositiveButtons : b.NegativeButtons).Select(x => (int)x)];

    public static string NameOf(int code, BindingDevice device) => device == BindingDevice.Keyboard ? ((Key)code).ToString() : ((GamepadButtonId)code).ToString();

    /// <summary>"W / Up", or "—" when the slot is empty.</summary>
    public static string Describe(AxisBinding b, int direction, BindingDevice device)
    {
        var codes = Codes(b, direction, device);
        return codes.Length == 0 ? "-" : string.Join(" / ", codes.Select(c => NameOf(c, device)));
    }

    /// <summary>Binds <paramref name="code"/> (a key or pad button number) to the slot, swapping as the class says, and saves at once.</summary>
    public static RebindOutcome Rebind(Engine engine, BindingSlot slot, int code)
    {
        var name = NameOf(code, slot.Device);
        if (slot.Device == BindingDevice.Keyboard && WindowKeys.Contains(code))
            return new RebindOutcome(false, $"{name} belongs to the window (frame time, full screen, screenshot): choose another key");
        var views = Views(engine, slot);
        var (bindings, pattern) = views[0];
        var own = bindings.Find(slot.Axis) ?? throw new ArgumentException($"no axis '{slot.Axis}' in the bindings", nameof(slot));
        var section = ControlSection.Of(slot.Axis);
        var old = Codes(own, slot.Direction, slot.Device);
        if (old.Length > 0 && old[0] == code) return new RebindOutcome(false, $"{name} is already there");
        var previous = old.Length > 0 ? old[0] : 0;

        // By the key each axis is saved under: a pattern's own keys for the axes it sets, else the player's.
        var changed = new Dictionary<string, AxisOverride>(StringComparer.Ordinal);

        BindingSlot? swapped = null;
        var given = 0;
        foreach (var view in views)
        {
            AxisOverride Current(AxisBinding b) => changed.TryGetValue(SaveKey(engine, view.Pattern, b.Name), out var o) ? o : AxisOverride.Of(b);
            foreach (var other in view.Bindings.Axes)
            {
                var otherSection = ControlSection.Of(other.Name);
                if (section is null || otherSection is null || !ControlSection.ReadTogether(section, otherSection)) continue;
                foreach (var direction in (ReadOnlySpan<int>)[1, -1])
                {
                    var here = new BindingSlot(other.Name, direction, slot.Device);
                    if (here == slot) continue;
                    var codes = Slot(Current(other), here);
                    if (!codes.Contains(code)) continue;
                    var gets = previous != 0 && !codes.Contains(previous) && FreeFor(engine, view, here, slot, previous, changed);
                    var replaced = gets ? codes.Select(c => c == code ? previous : c).ToArray() : codes.Where(c => c != code).ToArray();
                    changed[SaveKey(engine, view.Pattern, other.Name)] = WithSlot(Current(other), here, replaced);
                    if (swapped is null) (swapped, given) = (here, gets ? previous : 0);
                }
            }
        }
        var ownKey = SaveKey(engine, pattern, own.Name);
        var current = changed.TryGetValue(ownKey, out var mineNow) ? mineNow : AxisOverride.Of(own);
        var mine = Slot(current, slot);
        changed[ownKey] = WithSlot(current, slot, [code, .. mine.Skip(mine.Length > 0 ? 1 : 0).Where(c => c != code)]);

        foreach (var (key, o) in changed) Preferences.Instance.SaveSetting(key, o.ToJson());
        Apply(engine);

        var what = Label(slot);
        if (swapped is not { } s) return new RebindOutcome(true, $"{what}: {name}");
        var gave = given != 0 ? $"it now has {NameOf(given, slot.Device)}" : "it has none there now";
        return new RebindOutcome(true, $"{what}: {name}. {name} was on {Label(s)}: swapped, {gave}", s);
    }

    /// <summary>
    /// The layouts a rebinding must leave without a doubled key, the one the slot is checked
    /// against first (<see cref="CheckedAgainst"/>). A control the player keeps under every
    /// pattern (a machine button, the camera, the swing) and read with the excavators is checked
    /// under each pattern's layout too; one the chosen pattern sets is its own under that pattern.
    /// </summary>
    private static List<(InputBindings Bindings, ControlPattern Pattern)> Views(Engine engine, BindingSlot slot)
    {
        var own = engine.Input.ShippedBindings.With(Saved(engine));
        var chosen = ExcavatorSettings.Pattern;
        if (!ReadWithExcavators(slot.Axis)) return [(own, ControlPattern.Keyboard)];
        var views = new List<(InputBindings, ControlPattern)> { (LayeredOrOwn(engine, own, chosen, ExcavatorSettings.Assist), chosen) };
        if (SaveKey(engine, chosen, slot.Axis) != KeyOf(slot.Axis)) return views;
        foreach (var p in Enum.GetValues<ControlPattern>())
            if (p != chosen) views.Add((LayeredOrOwn(engine, own, p, ExcavatorSettings.Assist), p));
        return views;
    }

    // Where an axis is saved when rebound under a pattern's layout: under the pattern when the pattern sets the axis.
    private static string SaveKey(Engine engine, ControlPattern pattern, string axis) =>
        PatternAxes(engine.Input.ShippedBindings, pattern).Contains(axis) ? KeyOf(pattern, axis) : KeyOf(axis);

    // Whether the slot's old key can go to the holder without doubling it: no other axis read at
    // the same time as the holder has it (the slot giving it up aside).
    private static bool FreeFor(Engine engine, (InputBindings Bindings, ControlPattern Pattern) view, BindingSlot holder, BindingSlot giver, int code, Dictionary<string, AxisOverride> changed)
    {
        var holderSection = ControlSection.Of(holder.Axis);
        foreach (var b in view.Bindings.Axes)
        {
            var section = ControlSection.Of(b.Name);
            if (holderSection is null || section is null || !ControlSection.ReadTogether(holderSection, section)) continue;
            var o = changed.TryGetValue(SaveKey(engine, view.Pattern, b.Name), out var c) ? c : AxisOverride.Of(b);
            foreach (var direction in (ReadOnlySpan<int>)[1, -1])
            {
                var here = new BindingSlot(b.Name, direction, holder.Device);
                if (here == holder || here == giver) continue;
                if (Slot(o, here).Contains(code)) return false;
            }
        }
        return true;
    }

    /// <summary>Sets an axis's stick dead zone and sensitivity (saved at once).</summary>
    public static void Tune(Engine engine, string axis, float deadZone, float sensitivity)
    {
        var b = engine.Input.Bindings.Find(axis) ?? throw new ArgumentException($"no axis '{axis}' in the bindings", nameof(axis));
        var o = AxisOverride.Of(b) with
        {
            DeadZone = Math.Clamp(deadZone, AxisOverride.MinDeadZone, AxisOverride.MaxDeadZone),
            Sensitivity = Math.Clamp(sensitivity, AxisOverride.MinSensitivity, AxisOverride.MaxSensitivity),
        };
        Preferences.Instance.SaveSetting(KeyOf(axis), o.ToJson());
        Apply(engine);
    }

    /// <summary>Every axis back to the shipped bindings (the saved overrides removed).</summary>
    public static void RestoreDefaults(Engine engine)
    {
        var shipped = engine.Input.ShippedBindings;
        Preferences.Instance.DeleteSettings(shipped.Axes.Select(a => KeyOf(a.Name))
            .Concat(Enum.GetValues<ControlPattern>().SelectMany(p => PatternAxes(shipped, p).Select(a => KeyOf(p, a))))
            .ToList());
        Apply(engine);
    }

    /// <summary>"Boom up (EXCAVATORS)", from the controls page's table.</summary>
    public static string Label(BindingSlot slot)
    {
        var row = ControlSection.RowOf(slot.Axis);
        var section = ControlSection.Of(slot.Axis);
        var does = row is null ? slot.Axis : slot.Direction > 0 || row.IsButton ? row.Positive : row.Negative;
        return section is null ? does : $"{does} ({section.Title.ToLowerInvariant()})";
    }

    private static int[] Slot(AxisOverride o, BindingSlot s) => s.Device == BindingDevice.Keyboard
        ? (s.Direction > 0 ? o.PositiveKeys : o.NegativeKeys)
        : [.. (s.Direction > 0 ? o.PositiveButtons : o.NegativeButtons).Select(x => (int)x)];

    private static AxisOverride WithSlot(AxisOverride o, BindingSlot s, int[] codes) => s.Device == BindingDevice.Keyboard
        ? (s.Direction > 0 ? o with { PositiveKeys = codes } : o with { NegativeKeys = codes })
        : (s.Direction > 0
            ? o with { PositiveButtons = [.. codes.Select(c => (GamepadButtonId)c)] }
            : o with { NegativeButtons = [.. codes.Select(c => (GamepadButtonId)c)] });
}
