using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// A fingerprint of where everything is: every node of the persistent and the active scene, depth
/// first, by its layer and world pose (an inactive node not at all), and each rigid body by its
/// velocities. Two runs of the same input give the same value only if they simulated the same
/// frames bit for bit, so a stored value catches any change to the simulation's results. The UI (nodes laid out by a
/// rectangle transform, under a canvas) is left out: moving a button is not a change to what the
/// level simulates.
/// </summary>
public static class SceneStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Engine engine)
    {
        var hash = Offset;
        AddScene(ref hash, engine.Scenes.PersistentScene);
        AddScene(ref hash, engine.Scenes.ActiveScene);
        return hash;
    }

    /// <summary>
    /// The same fingerprint of the active scene alone: what a level run leaves behind, whatever
    /// else survives scene loads (a bot's driver, a replay's viewer) around it.
    /// </summary>
    public static ulong OfActiveScene(Engine engine)
    {
        var hash = Offset;
        AddScene(ref hash, engine.Scenes.ActiveScene);
        return hash;
    }

    /// <summary>The hash as 16 hex digits, the form logs and tests show.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void AddScene(ref ulong hash, Scene.Scene scene)
    {
        foreach (var root in scene.Roots) AddNode(ref hash, root);
    }

    private static void AddNode(ref ulong hash, Node node)
    {
        if (node.GetComponent<Ui.RectTransform>() is not null || node.GetComponent<Ui.Canvas>() is not null) return;
        // What is switched off is not simulated (the other levels' roots among it) and counts as
        // absent: adding a level leaves every other level's value as it was.
        if (!node.ActiveSelf) return;
        Add(ref hash, (uint)node.Layer);
        Add(ref hash, node.Position);
        var r = node.Rotation;
        Add(ref hash, r.X);
        Add(ref hash, r.Y);
        Add(ref hash, r.Z);
        Add(ref hash, r.W);
        if (node.TryGetComponent<RigidBody>(out var body))
        {
            Add(ref hash, body.velocity);
            Add(ref hash, body.angularVelocity);
        }
        for (var i = 0; i < node.ChildCount; i++) AddNode(ref hash, node.GetChild(i));
    }

    private static void Add(ref ulong hash, Vector3 v)
    {
        Add(ref hash, v.X);
        Add(ref hash, v.Y);
        Add(ref hash, v.Z);
    }

    private static void Add(ref ulong hash, float value) => Add(ref hash, BitConverter.SingleToUInt32Bits(value));

    private static void Add(ref ulong hash, uint bits)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (bits & 0xff)) * Prime;
            bits >>= 8;
        }
    }
}
