using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>Where a ray or sweep met a collider. A ray or sweep that starts inside a collider does not see that collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>The node of the collider that was hit.</summary>
    public readonly Node Node => Collider.Node;

    /// <summary>The rigid body the collider belongs to, or null.</summary>
    public readonly RigidBody? RigidBody => Collider.attachedRigidbody;
}
