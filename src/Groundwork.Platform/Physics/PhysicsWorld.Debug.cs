/*
 * Draws the current physics state as coloured lines through a drawer that the caller supplies.
 * DebugDraw picks one colour per body, which trigger colliders override, and lets each collider
 * draw its own outline. It then adds the attached ropes and, if asked, the contact markers that
 * DrawContacts reads from Jitter's raw contact data.
 */
using System.Numerics;

namespace Groundwork.Platform.Physics;

// The debug view (F3): collider outlines coloured by kind, trigger volumes in their own colour,
// contact points with their normals, and ropes.
public sealed partial class PhysicsWorld
{
    public const uint DebugStaticColor = 0x9A9A9AFF;
    public const uint DebugMovingColor = 0x4A90FFFF;
    public const uint DebugDynamicColor = 0x4CE05AFF;
    public const uint DebugSleepingColor = 0x2E7D36FF;
    public const uint DebugTriggerColor = 0xFFC83CFF;
    public const uint DebugContactColor = 0xFF4040FF;
    public const uint DebugRopeColor = 0xF0F0F0FF;

    /// <summary>Sends the debug lines of the current state to <paramref name="drawer"/>.</summary>
    public void DebugDraw(IPhysicsDebugDrawer drawer, bool contacts = true)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        foreach (var b in _bindings)
        {
            // The default arm covers kinematic and follower bodies. A dynamic body changes colour
            // when Jitter deactivates it, which makes sleeping bodies visible.
            var color = b.Kind switch
            {
                BodyKind.Static => DebugStaticColor,
                BodyKind.Dynamic => b.Body.IsActive ? DebugDynamicColor : DebugSleepingColor,
                _ => DebugMovingColor,
            };
            foreach (var c in b.Colliders)
            {
                // A collider can be without shapes, such as a mesh that the rebuild skipped
                // because its body is dynamic.
                if (c.Shapes.Count == 0) continue;
                c.DrawOutline(drawer, c.Node.WorldMatrix, c.isTrigger ? DebugTriggerColor : color);
            }
        }
        foreach (var rope in _ropes)
            if (rope.IsAttached) drawer.Line(rope.AnchorPoint, rope.HookPoint, DebugRopeColor);
        if (contacts) DrawContacts(drawer);
    }

    private void DrawContacts(IPhysicsDebugDrawer drawer)
    {
        var data = _world.RawData;
        foreach (ref var cd in data.Contacts)
        {
            // Contacts are stored as offsets from the first body's position, so adding that
            // position gives world space.
            var origin = (Vector3)cd.Body1.Data.Position;
            for (var i = 0; i < 4; i++)
            {
                // Each bit marks one of the four contact slots as in use: a mask of 0b0101 draws
                // Contact0 and Contact2 and skips the stale others.
                if ((cd.UsageMask & (1u << i)) == 0) continue;
                var contact = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                var p = origin + (Vector3)contact.RelativePosition1;
                var n = (Vector3)contact.Normal;
                const float s = 0.05f;
                drawer.Line(p - Vector3.UnitX * s, p + Vector3.UnitX * s, DebugContactColor);
                drawer.Line(p - Vector3.UnitZ * s, p + Vector3.UnitZ * s, DebugContactColor);
                drawer.Line(p, p + n * 0.25f, DebugContactColor);
            }
        }
    }
}
