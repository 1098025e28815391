using System.Text.Json;

namespace Groundwork.Platform.Input;

/// <summary>
/// The axis bindings of content/input/axes.json. The reader is strict: an unknown field, key
/// name, pad axis or button, a duplicate axis or a dead zone out of range is an error naming the
/// file, the JSON path and what was expected.
/// </summary>
public sealed class InputBindings
{
    public const float DefaultDeadZone = 0.2f;
    public const float DefaultOuterDeadZone = 0.05f;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    public InputBindings(IReadOnlyList<AxisBinding> axes, float deadZone = DefaultDeadZone, float outerDeadZone = DefaultOuterDeadZone)
    {
        Axes = axes;
        DeadZone = deadZone;
        OuterDeadZone = outerDeadZone;
    }

    public IReadOnlyList<AxisBinding> Axes { get; }
    public float DeadZone { get; }
    public float OuterDeadZone { get; }

    public static InputBindings Empty { get; } = new([]);

    public static InputBindings Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputBindingsException($"{path}: cannot read the input bindings: {ex.Message}", ex);
        }
        return Parse(json, path);
    }

    /// <summary>Parses bindings; <paramref name="source"/> names the file in errors.</summary>
    public static InputBindings Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new InputBindingsException($"{source}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
        using (doc)
        {
            var reader = new Reader(source);
            return reader.ReadRoot(doc.RootElement);
        }
    }

    private sealed class Reader(string source)
    {
        public InputBindings ReadRoot(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "$", "an object with \"axes\"");
            var deadZone = DefaultDeadZone;
            var outer = DefaultOuterDeadZone;
            List<AxisBinding>? axes = null;
            foreach (var p in root.EnumerateObject())
            {
                var path = "$." + p.Name;
                switch (p.Name)
                {
                    case "deadZone": deadZone = ReadZone(p.Value, path); break;
                    case "outerDeadZone": outer = ReadZone(p.Value, path); break;
                    case "axes": axes = ReadAxes(p.Value, path); break;
                    default: throw Fail(path, "unknown field; expected deadZone, outerDeadZone or axes");
                }
            }
            if (axes is null) throw Fail("$", "missing \"axes\"");
            if (deadZone + outer >= 1f) throw Fail("$", $"deadZone ({deadZone}) plus outerDeadZone ({outer}) must stay below 1");
            return new InputBindings(axes, deadZone, outer);
        }

        private List<AxisBinding> ReadAxes(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Array, path, "an array of axes");
            var list = new List<AxisBinding>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var axis = ReadAxis(item, $"{path}[{i}]");
                if (!names.Add(axis.Name)) throw Fail($"{path}[{i}].name", $"axis '{axis.Name}' is defined twice");
                list.Add(axis);
                i++;
            }
            return list;
        }

        private AxisBinding ReadAxis(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Object, path, "an axis object");
            string? name = null;
            int[] pos = [], neg = [];
            GamepadButtonId[] posButtons = [], negButtons = [];
            GamepadAxisBinding[] pad = [];
            float wheel = 0f;
            float? zone = null;
            foreach (var p in e.EnumerateObject())
            {
                var at = path + "." + p.Name;
                switch (p.Name)
                {
                    case "name":
                        Expect(p.Value, JsonValueKind.String, at, "a string");
                        name = p.Value.GetString();
                        if (string.IsNullOrWhiteSpace(name)) throw Fail(at, "an axis name cannot be empty");
                        break;
                    case "positive": pos = ReadKeys(p.Value, at); break;
                    case "negative": neg = ReadKeys(p.Value, at); break;
                    case "positiveButtons": posButtons = ReadButtons(p.Value, at); break;
                    case "negativeButtons": negButtons = ReadButtons(p.Value, at); break;
                    case "gamepad": pad = ReadPad(p.Value, at); break;
                    case "mouseWheel": wheel = ReadFinite(p.Value, at); break;
                    case "deadZone": zone = ReadZone(p.Value, at); break;
                    default: throw Fail(at, "unknown field; expected name, positive, negative, positiveButtons, negativeButtons, gamepad, mouseWheel or deadZone");
                }
            }
            if (name is null) throw Fail(path, "missing \"name\"");
            return new AxisBinding(name)
            {
                PositiveKeys = pos,
                NegativeKeys = neg,
                PositiveButtons = posButtons,
                NegativeButtons = negButtons,
                GamepadAxes = pad,
                MouseWheelScale = wheel,
                DeadZone = zone,
            };
        }

        private int[] ReadKeys(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Array, path, "an array of key names");
            var keys = new List<int>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var at = $"{path}[{i++}]";
                if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var code) && code > 0 && code < Keys.TableSize && Enum.IsDefined((Key)code))
                {
                    keys.Add(code);
                    continue;
                }
                if (item.ValueKind == JsonValueKind.String && Enum.TryParse<Key>(item.GetString(), ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(item.GetString(), out _))
                {
                    keys.Add((int)key);
                    continue;
                }
                throw Fail(at, $"{item.GetRawText()} is not a key: expected a key name such as \"A\", \"Left\", \"Seven\" or a Raylib key number");
            }
            return [.. keys];
        }

        private GamepadButtonId[] ReadButtons(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Array, path, "an array of gamepad button names");
            var list = new List<GamepadButtonId>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var at = $"{path}[{i++}]";
                if (item.ValueKind == JsonValueKind.String && Enum.TryParse<GamepadButtonId>(item.GetString(), ignoreCase: true, out var b)
                    && b != GamepadButtonId.Unknown && Enum.IsDefined(b) && !int.TryParse(item.GetString(), out _))
                {
                    list.Add(b);
                    continue;
                }
                throw Fail(at, $"{item.GetRawText()} is not a gamepad button: expected one of {string.Join(", ", Enum.GetNames<GamepadButtonId>().Skip(1))}");
            }
            return [.. list];
        }

        private GamepadAxisBinding[] ReadPad(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Array, path, "an array of {\"axis\": …, \"invert\": …}");
            var list = new List<GamepadAxisBinding>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var at = $"{path}[{i++}]";
                Expect(item, JsonValueKind.Object, at, "{\"axis\": …, \"invert\": …}");
                GamepadAxisId? axis = null;
                var invert = false;
                foreach (var p in item.EnumerateObject())
                {
                    var pat = at + "." + p.Name;
                    switch (p.Name)
                    {
                        case "axis":
                            if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<GamepadAxisId>(p.Value.GetString(), ignoreCase: true, out var a)
                                && Enum.IsDefined(a) && !int.TryParse(p.Value.GetString(), out _))
                                axis = a;
                            else
                                throw Fail(pat, $"{p.Value.GetRawText()} is not a gamepad axis: expected one of {string.Join(", ", Enum.GetNames<GamepadAxisId>())}");
                            break;
                        case "invert":
                            if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(pat, "expected true or false");
                            invert = p.Value.GetBoolean();
                            break;
                        default: throw Fail(pat, "unknown field; expected axis or invert");
                    }
                }
                if (axis is null) throw Fail(at, "missing \"axis\"");
                list.Add(new GamepadAxisBinding(axis.Value, invert));
            }
            return [.. list];
        }

        private float ReadZone(JsonElement e, string path)
        {
            var v = ReadFinite(e, path);
            if (v < 0f || v > 0.9f) throw Fail(path, $"{v} is out of range: expected 0 to 0.9");
            return v;
        }

        private float ReadFinite(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
                throw Fail(path, $"{e.GetRawText()} is not a finite number");
            return (float)d;
        }

        private void Expect(JsonElement e, JsonValueKind kind, string path, string what)
        {
            if (e.ValueKind != kind) throw Fail(path, $"expected {what}, found {e.ValueKind.ToString().ToLowerInvariant()}");
        }

        private InputBindingsException Fail(string path, string message) => new($"{source}: {path}: {message}");
    }
}

public sealed class InputBindingsException : Exception
{
    public InputBindingsException(string message) : base(message) { }
    public InputBindingsException(string message, Exception inner) : base(message, inner) { }
}
