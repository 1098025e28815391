/*
 * Turns an already parsed JSON tree into bindings, checking values on the way through the
 * JsonChecks it is handed. Read works from the root down: Axes walks a list, Axis builds one
 * entry, and List feeds array elements to KeyCode, Button or PadAxis. These readers signal a
 * rejected value with null, and the caller drops that element or entry, so its neighbours are
 * still read. The main axes must be read before the presets, whose axis names are checked against
 * them.
 */
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Input;

/// <summary>
/// Reads the tree of content/input/axes.json into <see cref="InputBindings"/>. Key, button and
/// pad-axis names are read in any letter case; a misspelt one gets the nearest name suggested.
/// </summary>
internal static class InputBindingsReader
{
    private static readonly string[] RootKeys = ["deadZone", "outerDeadZone", "axes", "presets"];
    private static readonly string[] AxisKeys = ["name", "positive", "negative", "positiveButtons", "negativeButtons", "gamepad", "mouseWheel", "deadZone"];
    private static readonly string[] PadKeys = ["axis", "invert"];
    private static readonly string[] KeyNames = [.. Enum.GetNames<Key>().Where(n => n != nameof(Key.None))];
    private static readonly string[] ButtonNames = [.. Enum.GetNames<GamepadButtonId>().Where(n => n != nameof(GamepadButtonId.Unknown))];
    private static readonly string[] PadAxisNames = Enum.GetNames<GamepadAxisId>();
    /// <summary>
    /// Caps one zone on its own: 0.5 and 0.5 both pass here, and only the sum test in Read catches
    /// them.
    /// </summary>
    private const double MaxDeadZone = 0.9;
    private const double MaxWheelScale = 1e6;

    public static InputBindings Read(JsonItem root, JsonChecks c)
    {
        if (!c.Object(root, "an object with \"axes\"", RootKeys)) return InputBindings.Empty;
        var deadZone = root.TryGet("deadZone", out var dz) ? Zone(dz, c) : InputBindings.DefaultDeadZone;
        var outer = root.TryGet("outerDeadZone", out var odz) ? Zone(odz, c) : InputBindings.DefaultOuterDeadZone;
        var axesJson = c.Required(root, "axes", "an array of axes");
        var axes = axesJson is null ? [] : Axes(axesJson, c);
        // The error is placed on the outer zone if the file has one, else on the inner one, else
        // on the root.
        if (deadZone + outer >= 1f) c.Error(odz ?? dz ?? root, $"deadZone ({deadZone}) plus outerDeadZone ({outer}) must stay below 1");
        var presets = root.TryGet("presets", out var presetsJson) ? Presets(presetsJson, axes, c) : null;
        return new InputBindings(axes, deadZone, outer, presets);
    }

    // Each preset rebinds axes of the list above: a name not in it is a typo, not a new axis.
    private static Dictionary<string, IReadOnlyList<AxisBinding>> Presets(JsonItem json, List<AxisBinding> axes, JsonChecks c)
    {
        var presets = new Dictionary<string, IReadOnlyList<AxisBinding>>(StringComparer.Ordinal);
        if (!c.Kind(json, JsonItemKind.Object, "an object of presets { \"name\": [axes] }")) return presets;
        var known = axes.Select(a => a.Name).ToArray();
        foreach (var member in json.Members)
        {
            var list = Axes(member.Value, c);
            foreach (var axis in list)
                if (Array.IndexOf(known, axis.Name) < 0)
                    c.Error(member.Value, $"preset '{member.Name}' rebinds axis '{axis.Name}', which the \"axes\" list does not have{NearMiss.Hint(axis.Name, known)}");
            presets[member.Name] = list;
        }
        return presets;
    }

    /// <summary>
    /// Serves the main list and each preset, so a name may repeat between lists but not within one.
    /// </summary>
    private static List<AxisBinding> Axes(JsonItem json, JsonChecks c)
    {
        var list = new List<AxisBinding>();
        // Ordinal like the rig's own axis table: "Fire" and "fire" are two different axes.
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in c.Array(json, "an array of axes"))
        {
            var axis = Axis(item, c);
            if (axis is null) continue;
            // The first line stays recorded, so a third duplicate also points to the first. The
            // name item exists here, because Axis returns null without one.
            if (firstLine.TryGetValue(axis.Name, out var line)) c.Error(item.Get("name")!, $"axis '{axis.Name}' is defined twice (first on line {line})");
            else firstLine[axis.Name] = item.Line;
            list.Add(axis);
        }
        return list;
    }

    private static AxisBinding? Axis(JsonItem json, JsonChecks c)
    {
        if (!c.Object(json, "an axis object { \"name\": ..., \"positive\": [...], ... }", AxisKeys)) return null;
        var nameJson = c.Required(json, "name", "the axis name");
        var name = nameJson is null ? null : c.Text(nameJson, "an axis name");
        if (name is null) return null;
        // An absent list becomes an empty array and an absent wheel scale 0, which the rig skips.
        // An absent dead zone stays null, so that InputRig.Evaluate falls back to the zone of the
        // whole bindings.
        return new AxisBinding(name)
        {
            PositiveKeys = List(json, "positive", c, KeyCode),
            NegativeKeys = List(json, "negative", c, KeyCode),
            PositiveButtons = List(json, "positiveButtons", c, Button),
            NegativeButtons = List(json, "negativeButtons", c, Button),
            GamepadAxes = List(json, "gamepad", c, PadAxis),
            MouseWheelScale = json.TryGet("mouseWheel", out var wheel) ? (float)(c.Number(wheel, -MaxWheelScale, MaxWheelScale) ?? 0) : 0f,
            DeadZone = json.TryGet("deadZone", out var zone) ? Zone(zone, c) : null,
        };
    }

    private static T[] List<T>(JsonItem axis, string key, JsonChecks c, Func<JsonItem, JsonChecks, T?> read) where T : struct
    {
        if (!axis.TryGet(key, out var json)) return [];
        var list = new List<T>();
        // A rejected element is left out and the others keep their order: of three keys with a
        // misspelt second, the first and third remain.
        foreach (var item in c.Array(json, "an array"))
            if (read(item, c) is { } value) list.Add(value);
        return [.. list];
    }

    private static int? KeyCode(JsonItem v, JsonChecks c)
    {
        if (v.Kind == JsonItemKind.Number)
        {
            // The range is tested before the cast, and IsDefined then refuses gaps between key
            // numbers. The rig indexes its key tables, of this same size, with the result
            // unchecked, so a looser test could make it read out of bounds.
            if (v.IsInteger && v.Number > 0 && v.Number < Keys.TableSize && Enum.IsDefined((Key)(int)v.Number)) return (int)v.Number;
            c.Error(v, $"{v.NumberText} is not a Raylib key number");
            return null;
        }
        return Named<Key>(v, c, KeyNames, "a key name such as \"A\", \"Left\", \"Seven\" or a Raylib key number") is { } key ? (int)key : null;
    }

    private static GamepadButtonId? Button(JsonItem v, JsonChecks c) =>
        Named<GamepadButtonId>(v, c, ButtonNames, "a gamepad button name");

    private static GamepadAxisBinding? PadAxis(JsonItem v, JsonChecks c)
    {
        if (!c.Object(v, "{ \"axis\": ..., \"invert\": ... }", PadKeys)) return null;
        var axisJson = c.Required(v, "axis", $"a gamepad axis ({string.Join(", ", PadAxisNames)})");
        var axis = axisJson is null ? null : Named<GamepadAxisId>(axisJson, c, PadAxisNames, "a gamepad axis");
        // Read before the axis result is tested, so a bad invert is checked even when the axis
        // name is wrong too. Absent or unreadable counts as false.
        var invert = v.TryGet("invert", out var inv) && c.Bool(inv) == true;
        return axis is { } a ? new GamepadAxisBinding(a, invert) : null;
    }

    // Names in any letter case; numbers written as strings ("3") are not names.
    private static T? Named<T>(JsonItem v, JsonChecks c, string[] names, string what) where T : struct, Enum
    {
        var text = c.String(v, what);
        if (text is null) return null;
        // Parsing gets the listed spelling, not the user's text, so only names in the table can
        // match; that keeps out "None" for keys.
        foreach (var n in names)
            if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(n);
        var hint = NearMiss.Hint(text, names);
        // With more than 20 names, or a near miss to suggest, the full list is left out of the
        // message.
        c.Error(v, names.Length > 20 || hint.Length > 0
            ? $"expected {what}, got \"{text}\"{hint}"
            : $"expected {what} ({string.Join(", ", names)}), got \"{text}\"");
        return null;
    }

    private static float Zone(JsonItem v, JsonChecks c) =>
        (float)(c.Number(v, 0, MaxDeadZone) ?? InputBindings.DefaultDeadZone);
}
