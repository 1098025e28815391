using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>
/// A load a crane lifts: its weight for the heads-up readout and for the rigid body it gets back
/// when the hook lets go (<see cref="Hook"/> takes the body away while it hangs). Once hooked it
/// is slung: hung level and centred under the hook block at the height it was taken, keeping
/// its heading, as riggers sling a load from its lifting points, so it hangs level wherever the
/// hook touched it (and is never pushed down into what it lies on).
/// </summary>
public sealed class CraneLoad : Component
{
    /// <summary>Kilograms.</summary>
    public float mass = 500f;

    private Node? _slungUnder;

    /// <summary>Half the height of the load's box collider, metres: how far its underside lies below its node.</summary>
    public float HalfHeight => GetComponent<BoxCollider>() is { } box ? box.size.Y * 0.5f * Node.LocalScale.Y - box.center.Y : 0f;

    protected override void FixedUpdate()
    {
        var parent = Node.Parent;
        var hooked = parent is not null && parent.GetComponent<Hook>() is not null ? parent : null;
        if (hooked == _slungUnder) return;
        _slungUnder = hooked;
        if (hooked is null) return;
        // Heading of the load relative to the hook, without pitch or roll.
        var forward = Vector3.Transform(Vector3.UnitZ, Node.LocalRotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        Node.LocalRotation = Euler.ToQuaternion(new Vector3(0f, yaw, 0f));
        Node.LocalPosition = new Vector3(0f, Node.LocalPosition.Y, 0f);
    }
}
