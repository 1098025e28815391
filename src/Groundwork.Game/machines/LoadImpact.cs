using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// On a load: tells the machine's sound how hard the load hit something (the impulse of the
/// hit: speed into the contact times the pair's effective mass). Added by <see cref="MachineSound"/>.
/// </summary>
public sealed class LoadImpact : Component, ICollisionEnterHandler
{
    public MachineSound? sound;

    public void OnCollisionEnter(Collision collision)
    {
        if (sound is null || sound.IsDestroyed) return;
        var own = Node.GetComponentInParent<RigidBody>();
        var other = collision.RigidBody;
        var mass = EffectiveMass(MassOf(own), MassOf(other));
        if (!float.IsFinite(mass)) return; // neither side is free to move: a carried load scraping
        var v = collision.RelativeVelocity;
        var point = Node.Position;
        var into = v.Length();
        if (collision.ContactCount > 0)
        {
            var contact = collision.GetContact(0);
            point = contact.Point;
            into = MathF.Abs(Vector3.Dot(v, contact.Normal));
        }
        sound.ReportImpact(Node, collision.Node, point, mass * into);
    }

    private static float MassOf(RigidBody? body) => body is { isKinematic: false } b ? b.mass : float.PositiveInfinity;

    private static float EffectiveMass(float a, float b) =>
        float.IsInfinity(a) ? b : float.IsInfinity(b) ? a : a * b / (a + b);
}
