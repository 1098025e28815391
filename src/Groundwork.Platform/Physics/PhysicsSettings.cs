using System.Numerics;
using Groundwork.Platform.Content;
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

    /// <summary>Names the layers on the engine and sets up its physics world (when that world is made, if not yet).</summary>
    public void Apply(Engine engine)
    {
        foreach (var (index, name) in Layers) engine.Layers.SetName(index, name);
        // Names are turned into layers now, while they mean what this file says.
        var ignored = Ignore.ConvertAll(p => (engine.Layers.NameToLayer(p.A), engine.Layers.NameToLayer(p.B)));
        engine.ConfigurePhysics(world => ApplyTo(world, ignored));
    }

    private void ApplyTo(PhysicsWorld world, List<(int A, int B)> ignored)
    {
        world.LayerCollisions.Clear();
        foreach (var (a, b) in ignored) world.IgnoreLayerCollision(a, b);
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
