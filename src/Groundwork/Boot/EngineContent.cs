using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Settings;

namespace Groundwork.Boot;

/// <summary>
/// Connects an engine to a content folder the way the game runs: scenes and prefabs, the input
/// bindings, the physics settings (layer names first, so level data can name layers), and the
/// input rig as the axes player-controlled vehicles read. Tests build their engines with it too.
/// </summary>
internal static class EngineContent
{
    public const string BindingsFile = "input/axes.json";
    public const string PhysicsFile = "physics.json";

    /// <exception cref="InputBindingsException">The bindings file is unreadable or wrong (the message says where).</exception>
    /// <exception cref="PhysicsSettingsException">The physics settings are unreadable or wrong (the message says where).</exception>
    public static void Attach(Engine engine, string contentDir)
    {
        var physics = Path.Combine(contentDir, PhysicsFile);
        // Path.Exists: a directory in the file's place is reported by the reader, not skipped as "no file".
        if (Path.Exists(physics)) PhysicsSettings.Load(physics).Apply(engine);
        engine.Scenes.Source = new ContentSceneSource(contentDir, LevelTypes.CreateRegistry(), engine.Layers);
        var axes = Path.Combine(contentDir, BindingsFile);
        if (Path.Exists(axes)) engine.Input.LoadBindings(axes);
        engine.Physics.Axes = engine.Input;
    }
}
