/*
 * Checks the measures of each shape and turns them into a new MeshData. The box is laid out face
 * by face in a MeshBuilder, the plane is a height field left flat, and the round shapes are
 * profiles listed from the bottom up that Revolution sweeps about Y. A bad measure throws an
 * ArgumentException subclass, which MeshFilter catches and logs.
 */
using System.Numerics;

namespace Groundwork.Platform.Rendering.Meshes;

/// <summary>
/// Meshes generated in code, all centred on the origin (a cylinder spans -h/2..h/2 like the
/// physics cylinder, not Raylib's base-at-zero one). Y is up.
/// </summary>
public static class Primitives
{
    public static MeshData Box(Vector3 size)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face: u, v with n the face normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With v = n x u, u x v gives n again, so the corners below already wind outward. For
            // +X, u is +Y and v is +Z.
            var v = Vector3.Cross(n, u);
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, n,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return b.Build("box");
    }

    /// <summary>A flat grid at y = 0 facing +Y, <paramref name="subdivisions"/> cells along each side.</summary>
    public static MeshData Plane(float width, float depth, int subdivisions = 1)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "at least 1");
        // Samples outnumber cells by one per side: width 10 with 4 subdivisions gives 5 samples
        // 2.5 apart. Heights default to zero.
        var field = new HeightField(subdivisions + 1, subdivisions + 1, width / subdivisions, depth / subdivisions);
        return field.ToMesh("plane");
    }

    public static MeshData Cylinder(float radius, float height, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        var y = height * 0.5f;
        // Each rim is listed twice, with the cap's normal and then the wall's, so the edge shades
        // sharp; Revolution builds no strip between coinciding points. 24 segments give 96
        // triangles: 24 per cap and 48 for the wall.
        ReadOnlySpan<ProfilePoint> profile =
        [
            new(0, -y, 0, -1), new(radius, -y, 0, -1),
            new(radius, -y, 1, 0), new(radius, y, 1, 0),
            new(radius, y, 0, 1), new(0, y, 0, 1),
        ];
        return Revolution.Build("cylinder", profile, segments);
    }

    /// <summary>A cone with its base at -h/2 and its tip at +h/2.</summary>
    public static MeshData Cone(float radius, float height, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        var y = height * 0.5f;
        var slant = MathF.Sqrt(height * height + radius * radius);
        // The normal is perpendicular to the slope from (radius, -y) to (0, y): radius 3 and
        // height 4 give slant 5 and normal (0.8, 0.6).
        float nr = height / slant, ny = radius / slant;
        ReadOnlySpan<ProfilePoint> profile =
        [
            new(0, -y, 0, -1), new(radius, -y, 0, -1),
            new(radius, -y, nr, ny), new(0, y, nr, ny),
        ];
        return Revolution.Build("cone", profile, segments);
    }

    public static MeshData Sphere(float radius, int rings = 16, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "at least 2");
        var profile = new ProfilePoint[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            var (s, c) = MathF.SinCos(theta);
            // The angle runs from the bottom pole to the top. Pole radii are set to exactly 0
            // because the sine of a rounded pi is not, and Revolution tests the radius to drop
            // triangles without area.
            profile[i] = new ProfilePoint(i == 0 || i == rings ? 0f : radius * s, -radius * c, s, -c);
        }
        return Revolution.Build("sphere", profile, segments);
    }

    /// <summary>A capsule: a cylinder of <paramref name="length"/> (caps not included, as the physics capsule) with hemispheres on both ends.</summary>
    public static MeshData Capsule(float radius, float length, int rings = 8, int segments = 24)
    {
        RequirePositive(radius, nameof(radius));
        if (length < 0f || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "0 or more");
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings), rings, "at least 1 per hemisphere");
        var half = length * 0.5f;
        // Both hemispheres include their equator ring, and the strip between those two is the
        // straight wall. Radius 1, length 2 and one ring give heights -2, -1, 1, 2 with radii 0,
        // 1, 1, 0.
        var profile = new ProfilePoint[2 * (rings + 1)];
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * 0.5f * i / rings;
            var (s, c) = MathF.SinCos(theta);
            profile[i] = new ProfilePoint(i == 0 ? 0f : radius * s, -half - radius * c, s, -c);
            var t2 = MathF.PI * 0.5f + MathF.PI * 0.5f * i / rings;
            var (s2, c2) = MathF.SinCos(t2);
            profile[rings + 1 + i] = new ProfilePoint(i == rings ? 0f : radius * s2, half - radius * c2, s2, -c2);
        }
        return Revolution.Build("capsule", profile, segments);
    }

    internal static void RequirePositive(float value, string name)
    {
        // Written as a negated comparison so that NaN, which fails every comparison, is rejected
        // too.
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "must be a positive finite number");
    }
}
