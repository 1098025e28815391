/*
 * Draws wireframes of boxes, circles, spheres and tubes as separate world-space lines sent to an
 * IPhysicsDebugDrawer. Sphere and Tube are assembled from Circle, which relies on its caller for
 * unit, perpendicular directions; Axis extracts such directions from a world matrix and Scale the
 * matching lengths. Box alone transforms local points itself, while the others expect centres and
 * radii already in world space. Nothing is kept between calls.
 */
using System.Numerics;

namespace Groundwork.Platform.Physics;

/// <summary>Line outlines of the primitive volumes for the debug view.</summary>
internal static class DebugLines
{
    private const int CircleSegments = 24;

    /// <summary>The 12 edges of a box given in a node's local space.</summary>
    public static void Box(IPhysicsDebugDrawer d, in Matrix4x4 world, Vector3 center, Vector3 size, uint rgba)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bit 0 of i picks the X side, bit 1 the Y side and bit 2 the Z side, a set bit
            // meaning positive: corner 5 (binary 101) is +X, -Y, +Z.
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, world);
        }
        for (var i = 0; i < 8; i++)
        {
            // An edge joins two corners that differ in one bit. Starting only where that bit is
            // clear draws each edge once: 8 corners × 3 bits / 2 = 12 lines.
            if ((i & 1) == 0) d.Line(c[i], c[i | 1], rgba);
            if ((i & 2) == 0) d.Line(c[i], c[i | 2], rgba);
            if ((i & 4) == 0) d.Line(c[i], c[i | 4], rgba);
        }
    }

    /// <summary>
    /// If u and v are not perpendicular and of equal length, the result is an ellipse. Each of the
    /// 24 chords spans 15 degrees, and the last ends at a full turn, which closes the loop.
    /// </summary>
    public static void Circle(IPhysicsDebugDrawer d, Vector3 center, Vector3 u, Vector3 v, float radius, uint rgba)
    {
        var prev = center + u * radius;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var a = i * MathF.Tau / CircleSegments;
            var next = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            d.Line(prev, next, rgba);
            prev = next;
        }
    }

    /// <summary>
    /// The matrix gives only the directions of the three circles, so the radius must already
    /// include the node's scale.
    /// </summary>
    public static void Sphere(IPhysicsDebugDrawer d, Vector3 center, in Matrix4x4 world, float radius, uint rgba)
    {
        var x = Axis(world, 0);
        var y = Axis(world, 1);
        var z = Axis(world, 2);
        Circle(d, center, x, y, radius, rgba);
        Circle(d, center, y, z, radius, rgba);
        Circle(d, center, z, x, radius, rgba);
    }

    /// <summary>A capsule (round ends) or cylinder (flat ends) along <paramref name="axis"/> with half length of its straight part.</summary>
    public static void Tube(IPhysicsDebugDrawer d, Vector3 center, Vector3 axis, Vector3 side, float halfLength, float radius, bool roundEnds, uint rgba)
    {
        // The third direction comes out as a unit vector only when axis and side are unit length
        // and perpendicular.
        var other = Vector3.Cross(axis, side);
        var top = center + axis * halfLength;
        var bottom = center - axis * halfLength;
        Circle(d, top, side, other, radius, rgba);
        Circle(d, bottom, side, other, radius, rgba);
        d.Line(top + side * radius, bottom + side * radius, rgba);
        d.Line(top - side * radius, bottom - side * radius, rgba);
        d.Line(top + other * radius, bottom + other * radius, rgba);
        d.Line(top - other * radius, bottom - other * radius, rgba);
        if (!roundEnds) return;
        // Round ends use full circles, not half arcs, so their inner halves show inside the
        // straight part too.
        Circle(d, top, side, axis, radius, rgba);
        Circle(d, top, other, axis, radius, rgba);
        Circle(d, bottom, side, axis, radius, rgba);
        Circle(d, bottom, other, axis, radius, rgba);
    }

    /// <summary>Length of each local axis of a world matrix (the node's world scale).</summary>
    public static Vector3 Scale(in Matrix4x4 world) => new(
        new Vector3(world.M11, world.M12, world.M13).Length(),
        new Vector3(world.M21, world.M22, world.M23).Length(),
        new Vector3(world.M31, world.M32, world.M33).Length());

    public static Vector3 Axis(in Matrix4x4 world, int index)
    {
        var v = index switch
        {
            0 => new Vector3(world.M11, world.M12, world.M13),
            1 => new Vector3(world.M21, world.M22, world.M23),
            _ => new Vector3(world.M31, world.M32, world.M33),
        };
        var len = v.Length();
        // An axis scaled to zero has no direction and dividing by its length would give NaN, so Y
        // stands in.
        return len > 0f ? v / len : Vector3.UnitY;
    }
}
