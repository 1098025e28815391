using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// Put on a fence, barrier, cone, building or parked vehicle: a hit on its colliders by the
/// player's machine (a node tagged <see cref="hitByTag"/>, or one below it) counts one fault of
/// the level's run, once per contact however long it lasts. Touches are not faults: the closing
/// speed along the contact normal must reach <see cref="minSpeed"/>, and where the sides have a
/// mass, speed × mass (the impulse it takes to stop them, in N·s) must reach <see cref="minImpulse"/>.
/// </summary>
public sealed class FaultSource : Component, ICollisionEnterHandler, ICollisionExitHandler
{
    public string hitByTag = "Player";

    /// <summary>Closing speed below this (m/s) is a touch: a wheel resting on a kerb, a bucket laid against a wall.</summary>
    public float minSpeed = 0.3f;

    /// <summary>Impulse below this (N·s) is a nudge, where the sides have a mass to weigh it with.</summary>
    public float minImpulse = 200f;

    private readonly ContactMemory _contacts = new();

    /// <summary>Faults this source has counted.</summary>
    public int faults;

    public void OnCollisionEnter(Collision collision)
    {
        if (!ByMachine(collision.Node) || !HardEnough(collision)) return;
        if (!_contacts.Enter(collision.Collider, (float)Engine!.Clock.Time)) return;
        faults++;
        LevelRun.instance?.CountFault(FaultKind.Hit, Node);
    }

    public void OnCollisionExit(Collision collision) => _contacts.Exit(collision.Collider, (float)Engine!.Clock.Time);

    private bool ByMachine(Node other)
    {
        for (var n = other; n is not null; n = n.Parent)
            if (n.Tag == hitByTag) return true;
        return false;
    }

    private bool HardEnough(Collision collision)
    {
        var speed = ClosingSpeed(collision);
        if (speed < minSpeed) return false;
        var mass = ReducedMass(DynamicMass(collision.RigidBody), DynamicMass(Node.GetComponentInParent<RigidBody>()));
        return mass is not { } m || speed * m >= minImpulse;
    }

    // Along the normal where there is one; the whole relative speed where the contact gave none.
    private static float ClosingSpeed(Collision collision)
    {
        var v = collision.RelativeVelocity;
        if (collision.ContactCount == 0) return v.Length();
        var n = collision.GetContact(0).Normal;
        return n == Vector3.Zero ? v.Length() : MathF.Abs(Vector3.Dot(v, n));
    }

    private static float? DynamicMass(RigidBody? body) => body is { isKinematic: false } b ? b.mass : null;

    // A kinematic or static side does not give way, so only the other side's mass counts.
    private static float? ReducedMass(float? a, float? b) => (a, b) switch
    {
        ({ } x, { } y) => x * y / (x + y),
        ({ } x, null) => x,
        (null, { } y) => y,
        _ => null,
    };
}
