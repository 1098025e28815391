using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>
/// A load a crane lifts: its weight for the heads-up readout and for the rigid body it gets back
/// when the hook lets go (<see cref="Hook"/> takes the body away while it hangs).
/// </summary>
public sealed class CraneLoad : Component
{
    /// <summary>Kilograms.</summary>
    public float mass = 500f;

    /// <summary>Half the height of the load's box collider, metres: how far its underside lies below its node.</summary>
    public float HalfHeight => GetComponent<BoxCollider>() is { } box ? box.size.Y * 0.5f * Node.LocalScale.Y - box.center.Y : 0f;
}
