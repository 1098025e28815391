using System.Numerics;
using System.Text;
using System.Text.Json;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// The project's physics settings (content/physics.json): layer names, ignored layer pairs, gravity,
/// sub-steps, sleeping, threading. Parsing is strict: an unknown key, a wrong type or an unknown
/// layer name is an error naming the file, the JSON path and what was expected.
/// </summary>
public sealed class PhysicsSettings
{
    public const int MaxFileBytes = 64 * 1024;
    private static readonly int[] BuiltInLayers = [LayerNames.Default, LayerNames.TransparentFX, LayerNames.IgnoreRaycast, LayerNames.Water, LayerNames.UI];

    public Dictionary<int, string> Layers { get; } = [];
    public List<(string A, string B)> Ignore { get; } = [];
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public int Substeps { get; set; } = PhysicsWorld.DefaultSubsteps;
    public bool AllowSleep { get; set; } = true;
    public bool MultiThreaded { get; set; } = true;

    public static PhysicsSettings Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new PhysicsSettingsException($"{path}: file not found");
        if (info.Length > MaxFileBytes) throw new PhysicsSettingsException($"{path}: {info.Length} bytes, more than the {MaxFileBytes} allowed");
        return Parse(File.ReadAllText(path, Encoding.UTF8), path);
    }

    public static PhysicsSettings Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            throw new PhysicsSettingsException($"{source}: not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var settings = new PhysicsSettings();
            var root = doc.RootElement;
            Expect(root, JsonValueKind.Object, source, "$", "an object");
            foreach (var p in Properties(root, source, "$"))
            {
                var path = "$." + p.Name;
                switch (p.Name)
                {
                    case "layers": ReadLayers(settings, p.Value, source, path); break;
                    case "ignore": ReadIgnore(settings, p.Value, source, path); break;
                    case "gravity": settings.Gravity = ReadVector(p.Value, source, path); break;
                    case "substeps": settings.Substeps = ReadInt(p.Value, source, path, 1, 8); break;
                    case "allowSleep": settings.AllowSleep = ReadBool(p.Value, source, path); break;
                    case "multiThreaded": settings.MultiThreaded = ReadBool(p.Value, source, path); break;
                    default: throw new PhysicsSettingsException($"{source}: {path}: unknown setting (expected layers, ignore, gravity, substeps, allowSleep or multiThreaded)");
                }
            }
            settings.CheckIgnoreNames(source);
            return settings;
        }
    }

    /// <summary>Names the layers on the engine and sets up its physics world.</summary>
    public void Apply(Engine engine)
    {
        foreach (var (index, name) in Layers) engine.Layers.SetName(index, name);
        var world = engine.Physics;
        world.LayerCollisions.Clear();
        foreach (var (a, b) in Ignore) world.IgnoreLayerCollision(engine.Layers.NameToLayer(a), engine.Layers.NameToLayer(b));
        world.Gravity = Gravity;
        world.SubstepCount = Substeps;
        world.AllowSleep = AllowSleep;
        world.MultiThreaded = MultiThreaded;
    }

    private void CheckIgnoreNames(string source)
    {
        var names = new LayerNames();
        foreach (var (index, name) in Layers) names.SetName(index, name);
        for (var i = 0; i < Ignore.Count; i++)
        {
            var (a, b) = Ignore[i];
            foreach (var n in new[] { a, b })
                if (names.NameToLayer(n) < 0) throw new PhysicsSettingsException($"{source}: $.ignore[{i}]: no layer is named \"{n}\"");
        }
    }

    private static void ReadLayers(PhysicsSettings s, JsonElement e, string source, string path)
    {
        Expect(e, JsonValueKind.Object, source, path, "an object of layer index to name");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Properties(e, source, path))
        {
            var at = $"{path}.{p.Name}";
            if (!int.TryParse(p.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) || index > 31)
                throw new PhysicsSettingsException($"{source}: {at}: expected a layer index 0..31 as the key");
            if (Array.IndexOf(BuiltInLayers, index) >= 0)
                throw new PhysicsSettingsException($"{source}: {at}: layer {index} is the engine's \"{new LayerNames()[index]}\" and cannot be renamed");
            Expect(p.Value, JsonValueKind.String, source, at, "a layer name");
            var name = p.Value.GetString()!;
            if (string.IsNullOrWhiteSpace(name)) throw new PhysicsSettingsException($"{source}: {at}: a layer name cannot be empty");
            if (new LayerNames().NameToLayer(name) >= 0 || !seen.Add(name))
                throw new PhysicsSettingsException($"{source}: {at}: the name \"{name}\" is already used by another layer");
            s.Layers[index] = name;
        }
    }

    private static void ReadIgnore(PhysicsSettings s, JsonElement e, string source, string path)
    {
        Expect(e, JsonValueKind.Array, source, path, "an array of [layer, layer] pairs");
        var i = 0;
        foreach (var pair in e.EnumerateArray())
        {
            var at = $"{path}[{i++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                throw new PhysicsSettingsException($"{source}: {at}: expected a pair of layer names like [\"Machine\", \"Load\"]");
            s.Ignore.Add((pair[0].GetString()!, pair[1].GetString()!));
        }
    }

    private static Vector3 ReadVector(JsonElement e, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw new PhysicsSettingsException($"{source}: {path}: expected three numbers [x, y, z]");
        Span<float> v = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            if (e[i].ValueKind != JsonValueKind.Number || !e[i].TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                throw new PhysicsSettingsException($"{source}: {path}[{i}]: expected a finite number");
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    private static int ReadInt(JsonElement e, string source, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v < min || v > max)
            throw new PhysicsSettingsException($"{source}: {path}: expected a whole number from {min} to {max}");
        return v;
    }

    private static bool ReadBool(JsonElement e, string source, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new PhysicsSettingsException($"{source}: {path}: expected true or false"),
    };

    private static void Expect(JsonElement e, JsonValueKind kind, string source, string path, string what)
    {
        if (e.ValueKind != kind) throw new PhysicsSettingsException($"{source}: {path}: expected {what}, found {e.ValueKind.ToString().ToLowerInvariant()}");
    }

    /// <summary>The object's properties, refusing a key given twice.</summary>
    private static List<JsonProperty> Properties(JsonElement obj, string source, string path)
    {
        var list = new List<JsonProperty>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!names.Add(p.Name)) throw new PhysicsSettingsException($"{source}: {path}.{p.Name}: given twice");
            list.Add(p);
        }
        return list;
    }
}

/// <summary>Bad physics settings: the message names the file, the JSON path and what was expected.</summary>
public sealed class PhysicsSettingsException(string message) : Exception(message);
