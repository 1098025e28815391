/*
 * Turns the parsed JSON tree into a PhysicsSettings, reporting problems through the JsonChecks it
 * is given and carrying on, so one pass can find several errors. Read starts from default settings
 * and overwrites only what is present and valid. Layers must be read before ignore pairs, because
 * ReadIgnore resolves names against the layers already stored in the settings.
 */
using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>Reads the tree of content/physics.json into <see cref="PhysicsSettings"/>.</summary>
internal static class PhysicsSettingsReader
{
    private static readonly string[] RootKeys = ["layers", "ignore", "gravity", "substeps", "allowSleep", "multiThreaded"];
    private static readonly int[] BuiltInLayers = [LayerNames.Default, LayerNames.TransparentFX, LayerNames.IgnoreRaycast, LayerNames.Water, LayerNames.UI];
    private const int MaxSubsteps = 8;
    private const double MaxGravity = 1000; // m/s²: a hundred times Earth's is already no game

    public static PhysicsSettings Read(JsonItem root, JsonChecks c)
    {
        var settings = new PhysicsSettings();
        // A root that fails this check leaves nothing to read, so the defaults go back untouched.
        if (!c.Object(root, "an object of physics settings", RootKeys)) return settings;
        if (root.TryGet("layers", out var layers)) ReadLayers(settings, layers, c);
        if (root.TryGet("ignore", out var ignore)) ReadIgnore(settings, ignore, c);
        // A null from a check means the value was refused, and the property then keeps its
        // default; the same pattern serves the keys below.
        if (root.TryGet("gravity", out var gravity) && ReadVector(gravity, c) is { } g) settings.Gravity = g;
        if (root.TryGet("substeps", out var substeps) && c.Integer(substeps, 1, MaxSubsteps) is { } n) settings.Substeps = n;
        if (root.TryGet("allowSleep", out var sleep) && c.Bool(sleep) is { } s) settings.AllowSleep = s;
        if (root.TryGet("multiThreaded", out var threads) && c.Bool(threads) is { } t) settings.MultiThreaded = t;
        return settings;
    }

    private static void ReadLayers(PhysicsSettings s, JsonItem json, JsonChecks c)
    {
        if (!c.Kind(json, JsonItemKind.Object, "an object of layer index to name, like { \"8\": \"Ground\" }")) return;
        // A fresh LayerNames carries the engine's own names, used here for the error text and to
        // catch clashes.
        var builtIn = new LayerNames();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in json.Members)
        {
            // NumberStyles.None accepts digits only, so "-1" and " 8" fail to parse and the index
            // cannot be negative. That leaves just the upper bound to test: "32" parses but is
            // refused.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > 31)
            {
                c.Error(value, $"expected a layer index 0..31 as the key, got '{key}'");
                continue;
            }
            if (Array.IndexOf(BuiltInLayers, index) >= 0)
            {
                c.Error(value, $"layer {index} is the engine's \"{builtIn[index]}\" and cannot be renamed");
                continue;
            }
            var name = c.Text(value, "a layer name");
            if (name is null) continue;
            // Names must be unique because ignore pairs refer to layers by name. The second test
            // also records the name, and it runs only when the first finds no clash with an engine
            // layer.
            if (builtIn.NameToLayer(name) >= 0 || !seen.Add(name))
                c.Error(value, $"the name \"{name}\" is already used by another layer");
            else
                s.Layers[index] = name;
        }
    }

    private static void ReadIgnore(PhysicsSettings s, JsonItem json, JsonChecks c)
    {
        // Combines the engine's names with those just read, so a pair may mix both kinds, whatever
        // order the keys have in the file.
        var names = new LayerNames();
        foreach (var (index, name) in s.Layers) names.SetName(index, name);
        // Unnamed layers have empty names and are dropped, so an empty string cannot match one of
        // them.
        var known = Enumerable.Range(0, 32).Select(i => names[i]).Where(n => n.Length > 0).ToArray();
        foreach (var pair in c.Array(json, "an array of [layer, layer] pairs"))
        {
            if (pair.Kind != JsonItemKind.Array || pair.Items.Count != 2)
            {
                c.Error(pair, $"expected a pair of layer names like [\"Machine\", \"Load\"], got {pair.Describe()}");
                continue;
            }
            // Both names are checked before either result is tested, so a pair with two unknown
            // names has both examined. The pair is stored only if both are known.
            var a = c.OneOf(pair.Items[0], known, "a layer name");
            var b = c.OneOf(pair.Items[1], known, "a layer name");
            if (a is not null && b is not null) s.Ignore.Add((a, b));
        }
    }

    private static Vector3? ReadVector(JsonItem json, JsonChecks c)
    {
        if (json.Kind != JsonItemKind.Array || json.Items.Count != 3)
        {
            c.Error(json, $"expected three numbers [x, y, z], got {json.Describe()}");
            return null;
        }
        var x = c.Number(json.Items[0], -MaxGravity, MaxGravity, "m/s²");
        var y = c.Number(json.Items[1], -MaxGravity, MaxGravity, "m/s²");
        var z = c.Number(json.Items[2], -MaxGravity, MaxGravity, "m/s²");
        // One refused component drops the whole vector: [0, -2000, 0] leaves gravity at its
        // default instead of setting it in part.
        return x is null || y is null || z is null ? null : new Vector3((float)x, (float)y, (float)z);
    }
}
