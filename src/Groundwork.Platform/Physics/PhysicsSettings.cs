using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// The project's physics settings (content/physics.json): layer names, ignored layer pairs, gravity,
/// sub-steps, sleeping, threading. Parsing is strict: an unknown key, a wrong type or an unknown
/// layer name is an error naming the file, the JSON path and what was expected.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Where the settings live under the content folder.</summary>
    public const string ContentFile = "physics.json";
    public const int MaxFileBytes = 64 * 1024;

    public Dictionary<int, string> Layers { get; } = [];
    public List<(string A, string B)> Ignore { get; } = [];
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public int Substeps { get; set; } = PhysicsWorld.DefaultSubsteps;
    public bool AllowSleep { get; set; } = true;
    public bool MultiThreaded { get; set; } = true;

    /// <param name="display">How the file is named in errors; the path when null.</param>
    /// <exception cref="PhysicsSettingsException">The file is unreadable or wrong; each error says where and what.</exception>
    public static PhysicsSettings Load(string path, string? display = null) =>
        ContentFileReader.Load(path, display, MaxFileBytes, PhysicsSettingsReader.Read, errors => new PhysicsSettingsException(errors));

    public static PhysicsSettings Parse(string json, string source) =>
        ContentFileReader.Parse(json, source, PhysicsSettingsReader.Read, errors => new PhysicsSettingsException(errors));

    /// <summary>Gives the layers their names (an engine's <c>Layers</c>), before any world exists.</summary>
    public void NameLayers(LayerNames layers)
    {
        foreach (var (index, name) in Layers) layers.SetName(index, name);
    }

    /// <summary>Names the layers and sets up the physics world (an engine's <c>Layers</c> and <c>Physics</c>).</summary>
    public void Apply(LayerNames layers, PhysicsWorld world)
    {
        NameLayers(layers);
        world.LayerCollisions.Clear();
        foreach (var (a, b) in Ignore) world.IgnoreLayerCollision(layers.NameToLayer(a), layers.NameToLayer(b));
        world.Gravity = Gravity;
        world.SubstepCount = Substeps;
        world.AllowSleep = AllowSleep;
        world.MultiThreaded = MultiThreaded;
    }
}

/// <summary>Bad physics settings: the message names the file, the JSON path and what was expected.</summary>
public sealed class PhysicsSettingsException : ContentFileException
{
    public PhysicsSettingsException(IReadOnlyList<LevelDataError> errors) : base(errors) { }
    public PhysicsSettingsException(string message) : base(message) { }
}
