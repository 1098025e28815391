using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Keeps its node standing on the ground: after every frame it probes 5 units straight down and
/// puts the node 0.1 above the surface; every frame it turns the node a little toward the
/// surface normal, keeping its heading.
/// </summary>
public sealed class AlignAI : Component
{
    public const float ProbeLength = 5f;
    public const float Clearance = 0.1f;
    public const float TurnRate = 2f;

    public Vector3 fwd;
    /// <summary>All zero (no rotation) until the first ground hit; the node keeps its rotation until then.</summary>
    public Quaternion targetRotation = default;

    protected override void Update()
    {
        if (targetRotation == default) return;
        var t = Math.Clamp(TurnRate * Engine!.Clock.DeltaTime, 0f, 1f);
        Node.Rotation = Quaternion.Slerp(Node.Rotation, targetRotation, t);
    }

    protected override void LateUpdate()
    {
        fwd = Node.Forward;
        if (!Engine!.Physics.Raycast(Node.Position, -Vector3.UnitY, ProbeLength, PhysicsWorld.DefaultRaycastLayers, out var hit)) return;

        var d = hit.Distance;
        if (d != 1f)
        {
            var p = Node.LocalPosition;
            p.Y += Clearance - d;
            Node.LocalPosition = p;
        }

        var n = hit.Normal;
        var along = fwd - Vector3.Dot(fwd, n) * n;
        // Forward straight along the normal gives no heading to keep: the last target stands.
        if (along.LengthSquared() > 1e-8f) targetRotation = Node.LookRotation(along, n);
    }
}
