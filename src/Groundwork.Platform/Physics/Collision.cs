using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A contact seen from one side: everything is about the other collider. One instance is reused for every
/// callback, so a handler copies what it wants to keep.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null.</summary>
    public RigidBody? RigidBody => Collider.attachedRigidbody;

    /// <summary>The other side's node: its rigid body's node, else its collider's node.</summary>
    public Node Node => RigidBody?.Node ?? Collider.Node;

    /// <summary>The other body's velocity relative to this one at the contact, just before the step resolved it.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"this collision has {ContactCount} contact points");
        return _contacts[index];
    }

    internal void SetContact(int index, ContactPoint point) => _contacts[index] = point;
}
