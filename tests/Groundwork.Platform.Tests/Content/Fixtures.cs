/*
 * Defines the components and value types that tests name in level data, and ContentFolder, which
 * writes JSON to a temporary directory and builds scenes from it. Tests chain Scene, Prefab and
 * File to write files, then call Load for the roots or Errors for the mistakes. Both go through
 * Source, which makes a new ContentSceneSource over the same Root, Registry and Layers, so changes
 * to those must come before the call. LdCrane offers fields of many types as targets for JSON
 * values, and LdHook records the calls it receives.
 */
using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Content;

// Components and value types the level-data tests build from JSON. Names carry a "Ld" prefix
// so they never clash with other public test components when the test types are registered.

public enum LdMode { Idle, Lift, Lower }

[Flags]
public enum LdSides { None = 0, Left = 1, Right = 2 }

/// <summary>A value type read from a string through its Parse method (like a colour "#rrggbb").</summary>
public readonly record struct LdTint(byte R, byte G, byte B)
{
    /// <summary>
    /// "#102030" gives R 16, G 32, B 48. Length is tested first, so an empty string cannot reach
    /// s[0]; digits that are not hexadecimal make byte.Parse throw a FormatException too.
    /// </summary>
    public static LdTint Parse(string s)
    {
        if (s.Length != 7 || s[0] != '#') throw new FormatException("expected #rrggbb");
        return new LdTint(byte.Parse(s[1..3], NumberStyles.HexNumber), byte.Parse(s[3..5], NumberStyles.HexNumber), byte.Parse(s[5..7], NumberStyles.HexNumber));
    }
}

/// <summary>A value type read from an array through a constructor of floats.</summary>
public readonly struct LdRgb(float r, float g, float b)
{
    public float R { get; } = r;
    public float G { get; } = g;
    public float B { get; } = b;
}

public sealed class LdObjective
{
    public string Statement = "";
    public int count;
    public EventList onComplete = new();
}

public struct LdLimits
{
    public float min;
    public float max;
}

public sealed class LdCrane : Component
{
    public float speed;
    public int count;
    public long big;
    public double precise;
    public bool loud;
    public string? label;
    public LdMode mode;
    public LdSides sides;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 color;
    public Quaternion tilt;
    public LdTint tint;
    public LdRgb rgb;
    public LdLimits limits;
    /// <summary>
    /// Starts non-null, so a null from the data would differ from a key left out.
    /// </summary>
    public int? optional = 5;
    public Node? target;
    public LdHook? hook;
    public Component? anyPart;
    public Node[] stops = [];
    public List<int> steps = [];
    public float[] heights = [];
    public double[] samples = [];
    public List<LdHook?> hooks = [];
    public LdObjective[] objective = [];
    public EventList onDone = new();
    public float Reach { get; set; }
    /// <summary>
    /// Cannot be set from level data: naming it gives the same error as a field that does not
    /// exist.
    /// </summary>
    public readonly int fixedValue = 3;
    public int ReadOnly => 1;
}

public sealed class LdHook : Component
{
    /// <summary>
    /// Holds one text entry per call, in call order.
    /// </summary>
    public readonly List<string> Calls = [];
    public float length;

    public void Ping() => Calls.Add("Ping");
    public void TakeInt(int v) => Calls.Add("int " + v);
    /// <summary>
    /// Invariant culture keeps the decimal point, so 0.25 reads the same under a culture that
    /// writes a comma.
    /// </summary>
    public void TakeFloat(float v) => Calls.Add("float " + v.ToString(CultureInfo.InvariantCulture));
    public void TakeString(string v) => Calls.Add("string " + v);
    public void TakeBool(bool v) => Calls.Add("bool " + v);
    public void TakeNode(Node v) => Calls.Add("node " + v.Path);
    public void TakeHook(LdHook v) => Calls.Add("hook " + v.Node.Path);
}

public sealed class LdMagnet : Component
{
    public float strength = 1f;
}

/// <summary>A content folder in a temporary directory, removed afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public static readonly Type[] TestComponents = [typeof(LdCrane), typeof(LdHook), typeof(LdMagnet)];

    public ContentFolder()
    {
        // A new GUID gives each folder its own directory, so tests running in parallel do not
        // share files.
        Root = Path.Combine(Path.GetTempPath(), "gw-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Registers the platform's own assembly and, by list, the test components; a new one must
        // join TestComponents for scenes to find it by name.
        Registry = new TypeRegistry().Register(typeof(Node).Assembly).Register(TestComponents);
        Layers = new LayerNames();
        Layers.SetName(8, "Pickable");
    }

    public string Root { get; }
    public TypeRegistry Registry { get; }
    public LayerNames Layers { get; }

    public ContentFolder Scene(string name, string json) => File("scenes/" + name + ".scene.json", json);

    public ContentFolder Prefab(string path, string json) => File("prefabs/" + path + ".prefab.json", json);

    public ContentFolder File(string relative, string json)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written in full because File alone means the method here. An existing file is replaced.
        System.IO.File.WriteAllText(full, json);
        return this;
    }

    public ContentSceneSource Source() => new(Root, Registry, Layers);

    /// <summary>Builds a scene's roots, failing the test on any level-data error.</summary>
    public List<Node> Load(string scene)
    {
        var roots = new List<Node>();
        // Building happens while the sequence is enumerated, so the empty loop does the work and
        // fills roots.
        foreach (var _ in Source().Build(scene, roots)) { }
        return roots;
    }

    /// <summary>The errors building a scene reports.</summary>
    public IReadOnlyList<LevelDataError> Errors(string scene)
    {
        // Fails the test if the scene loads, or if the failure was not caused by level data.
        var ex = Assert.Throws<SceneLoadException>(() => Load(scene));
        return Assert.IsType<LevelDataException>(ex.InnerException).Errors;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
