using System.Numerics;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>
/// Unhooks what <see cref="Hook"/> hangs on the hook block (bound in level data to a drop button),
/// but only once the load is set down: its underside within <see cref="releaseClearance"/> of
/// whatever is below it. The load goes back under <see cref="dropParent"/> with a rigid body of its
/// <see cref="CraneLoad.mass"/> and the tag <see cref="releasedTag"/>, so the hook does not take it
/// again at once; once the hook is <see cref="rehookDistance"/> away, a load still carrying that
/// tag (nothing counted it) is pickable again.
/// <para>
/// A load held by a lifting magnet on the hook block (a <see cref="Magnet"/> on the load) is let go
/// as the operator lets go of steel: the magnet is switched off with the release, and on again
/// only once it is <see cref="MagnetClearance"/> beyond its pulling distance, so it never pulls
/// the load back up off the spot it was just set on.
/// </para>
/// </summary>
public sealed class HookRelease : Component
{
    public const string NothingHookedLog = "HookRelease: nothing on the hook";
    public const string TooHighLog = "HookRelease: set the load down before unhooking it";

    public Node? dropParent;
    public string releasedTag = "Load";
    public float releaseClearance = 0.4f;
    public float rehookDistance = 1.5f;
    public EventList onRelease = new();

    private readonly List<Node> _released = [];

    /// <summary>The load hanging on the hook, or null.</summary>
    public CraneLoad? Carried
    {
        get
        {
            for (var i = 0; i < Node.ChildCount; i++)
                if (Node.GetChild(i).GetComponent<CraneLoad>() is { } load) return load;
            return null;
        }
    }

    /// <summary>
    /// Gap between the carried load's underside and what lies below it (infinity when nothing does):
    /// the least of rays down from a grid over the underside of its box, so a beam lying across
    /// two girders counts as down even with nothing under its middle.
    /// </summary>
    public float Clearance(CraneLoad load)
    {
        var physics = Engine?.Physics;
        if (physics is null) return float.PositiveInfinity;
        var node = load.Node;
        var half = load.GetComponent<BoxCollider>() is { } box ? box.size * 0.5f * 0.95f : Vector3.Zero;
        var best = float.PositiveInfinity;
        for (var i = 0; i < GridAcross; i++)
            for (var j = 0; j < GridAlong; j++)
            {
                var local = new Vector3(half.X * (2f * i / (GridAcross - 1) - 1f), 0f, half.Z * (2f * j / (GridAlong - 1) - 1f));
                // From just inside the underside: a ray starting inside what the load rests on would pass through it.
                var from = node.TransformPoint(local) - Vector3.UnitY * (load.HalfHeight - RayStartInside);
                if (physics.Raycast(from, -Vector3.UnitY, out var hit, 50f, ~MachineLayerMask, QueryTriggerInteraction.Ignore) && hit.Node != node)
                    best = MathF.Min(best, MathF.Max(0f, hit.Distance - RayStartInside));
            }
        return best;
    }

    private const float RayStartInside = 0.1f;
    private const int GridAcross = 3;
    private const int GridAlong = 13;

    /// <summary>The hook block and its rope sit on this layer; rays for the clearance pass through it.</summary>
    public const int MachineLayer = 9;
    private const int MachineLayerMask = 1 << MachineLayer;

    /// <summary>Metres beyond a magnet's pulling distance before it is switched on again after a release.</summary>
    public const float MagnetClearance = 1f;

    // The Magnet's pull grows with the distance up to its edge: switch it on only well outside it.
    private static bool MagnetClear(Node load) =>
        load.GetComponent<Magnet>() is not { magnet: { } pole } magnet
        || Vector3.Distance(load.Position, pole.Position) > magnet.distance + MagnetClearance;

    public void Release()
    {
        var load = Carried;
        if (load is null)
        {
            Print(NothingHookedLog);
            return;
        }
        if (!(Clearance(load) <= releaseClearance))
        {
            Print(TooHighLog);
            return;
        }
        var node = load.Node;
        node.SetParent(dropParent, worldPositionStays: true);
        var body = node.AddComponent<RigidBody>();
        body.mass = load.mass;
        node.Tag = releasedTag;
        if (node.GetComponent<Magnet>() is { } magnet)
        {
            magnet.rb = body;
            magnet.Enabled = false;
        }
        _released.Add(node);
        Print("Released : " + node.Name);
        onRelease.Invoke();
    }

    protected override void FixedUpdate()
    {
        for (var i = _released.Count - 1; i >= 0; i--)
        {
            var load = _released[i];
            if (load.IsDestroyed || load.Tag != releasedTag) _released.RemoveAt(i);
            else if (Vector3.Distance(load.Position, Node.Position) > rehookDistance && MagnetClear(load))
            {
                load.Tag = Hook.PickableTag;
                if (load.GetComponent<Magnet>() is { } magnet) magnet.Enabled = true;
                _released.RemoveAt(i);
            }
        }
    }
}
