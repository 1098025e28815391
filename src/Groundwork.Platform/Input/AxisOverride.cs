/*
 * Carries one axis's rebinding between a live AxisBinding and JSON text. A change starts from Of,
 * travels through ToJson and Parse when saved, and reaches the game through ApplyTo, which
 * InputBindings.With calls for each axis that has an override. Names and ranges are checked only
 * in Parse, so what the other methods pass on must already satisfy them to be readable later. Any
 * fault in the text rejects the whole override with a FormatException instead of giving a partial
 * one.
 */
using System.Text.Json;

namespace Groundwork.Platform.Input;

/// <summary>
/// A player's change to one shipped axis: its keys and pad buttons each way, its dead zone and
/// its stick sensitivity. Sticks, triggers and the wheel stay as shipped. Kept as one small JSON
/// object per axis (<see cref="ToJson"/> / <see cref="Parse"/>), so a damaged entry costs that
/// axis only.
/// </summary>
public sealed record AxisOverride
{
    /// <summary>
    /// Both limits are inclusive. At 0.9, with the default outer zone of 0.05, DeadZone.Apply still
    /// has a span of 1 - 0.05 - 0.9 = 0.05 to scale over.
    /// </summary>
    public const float MinDeadZone = 0f, MaxDeadZone = 0.9f;
    public const float MinSensitivity = 0.25f, MaxSensitivity = 4f;

    /// <summary>
    /// Numeric Key values. ApplyTo replaces the shipped lists and does not merge them, so an empty
    /// list unbinds that direction.
    /// </summary>
    public int[] PositiveKeys { get; init; } = [];
    public int[] NegativeKeys { get; init; } = [];
    public GamepadButtonId[] PositiveButtons { get; init; } = [];
    public GamepadButtonId[] NegativeButtons { get; init; } = [];
    /// <summary>
    /// Null follows the bindings file's dead zone; 0 is a real setting and turns the inner zone
    /// off.
    /// </summary>
    public float? DeadZone { get; init; }
    public float Sensitivity { get; init; } = 1f;

    /// <summary>What the binding has now, as an override (the starting point of a change).</summary>
    public static AxisOverride Of(AxisBinding b) => new()
    {
        PositiveKeys = b.PositiveKeys,
        NegativeKeys = b.NegativeKeys,
        PositiveButtons = b.PositiveButtons,
        NegativeButtons = b.NegativeButtons,
        DeadZone = b.DeadZone,
        Sensitivity = b.Sensitivity,
    };

    /// <summary>The shipped binding with this override's keys, buttons, dead zone and sensitivity.</summary>
    public AxisBinding ApplyTo(AxisBinding shipped) => new(shipped.Name)
    {
        PositiveKeys = PositiveKeys,
        NegativeKeys = NegativeKeys,
        PositiveButtons = PositiveButtons,
        NegativeButtons = NegativeButtons,
        GamepadAxes = shipped.GamepadAxes,
        MouseWheelScale = shipped.MouseWheelScale,
        DeadZone = DeadZone,
        Sensitivity = Sensitivity,
    };

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer buffers, so it has to be disposed, which flushes it, before the stream is
        // read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // Keys are saved by enum name. A number with no name in Key would come out as digits,
            // which KeysOf refuses.
            Names(w, "positive", PositiveKeys.Select(k => ((Key)k).ToString()));
            Names(w, "negative", NegativeKeys.Select(k => ((Key)k).ToString()));
            Names(w, "positiveButtons", PositiveButtons.Select(b => b.ToString()));
            Names(w, "negativeButtons", NegativeButtons.Select(b => b.ToString()));
            // Left out when null, because Parse accepts only a number here and reads a missing
            // field as null.
            if (DeadZone is { } dz) w.WriteNumber("deadZone", dz);
            w.WriteNumber("sensitivity", Sensitivity);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Names(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>Reads a saved override; a damaged one throws a <see cref="FormatException"/> saying what is wrong.</summary>
    public static AxisOverride Parse(string json)
    {
        JsonDocument doc;
        try
        {
            // With duplicates refused, a repeated field is an error; otherwise the loop below
            // would quietly keep the last one.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not JSON ({ex.Message})");
        }
        // Elements are unusable once the document is disposed, so the helpers copy everything into
        // arrays and floats inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object, found {root.ValueKind}");
            // Absent fields keep the record's defaults: {} gives no keys or buttons, a null dead
            // zone and sensitivity 1.
            var result = new AxisOverride();
            foreach (var p in root.EnumerateObject())
            {
                result = p.Name switch
                {
                    "positive" => result with { PositiveKeys = KeysOf(p.Value, p.Name) },
                    "negative" => result with { NegativeKeys = KeysOf(p.Value, p.Name) },
                    "positiveButtons" => result with { PositiveButtons = ButtonsOf(p.Value, p.Name) },
                    "negativeButtons" => result with { NegativeButtons = ButtonsOf(p.Value, p.Name) },
                    "deadZone" => result with { DeadZone = Number(p.Value, p.Name, MinDeadZone, MaxDeadZone) },
                    "sensitivity" => result with { Sensitivity = Number(p.Value, p.Name, MinSensitivity, MaxSensitivity) },
                    _ => throw new FormatException($"unknown field '{p.Name}'"),
                };
            }
            return result;
        }
    }

    private static int[] KeysOf(JsonElement e, string field) =>
        [.. Strings(e, field).Select(n => Enum.TryParse<Key>(n, ignoreCase: false, out var k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(n, out _)
            ? (int)k : throw new FormatException($"{field}: '{n}' is not a key name"))];

    /// <summary>
    /// Enum.TryParse also accepts digits, so "7" would pass as A without the int.TryParse test.
    /// Names are case-sensitive, and Unknown is refused although it is defined.
    /// </summary>
    private static GamepadButtonId[] ButtonsOf(JsonElement e, string field) =>
        [.. Strings(e, field).Select(n => Enum.TryParse<GamepadButtonId>(n, ignoreCase: false, out var b) && b != GamepadButtonId.Unknown && Enum.IsDefined(b) && !int.TryParse(n, out _)
            ? b : throw new FormatException($"{field}: '{n}' is not a pad button name"))];

    private static IEnumerable<string> Strings(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{field}: expected an array of names, found {e.ValueKind}");
        var names = new List<string>();
        foreach (var item in e.EnumerateArray())
            names.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw new FormatException($"{field}: expected names, found {item.ValueKind}"));
        return names;
    }

    private static float Number(JsonElement e, string field, float min, float max)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. A
        // sensitivity of 4 passes, 4.1 does not.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v) || v < min || v > max)
            throw new FormatException($"{field}: expected a number from {min} to {max}, found {e.GetRawText()}");
        return v;
    }
}
