using System.Numerics;

namespace Groundwork.Platform.Rendering.Meshes;

/// <summary>
/// A closed prism from a polygon outline: the outline lies in the XY plane and is extruded
/// along Z from -depth/2 to +depth/2 (booms, buckets and cab shapes are drawn in side view and
/// turned by their node). An optional bevel rounds the rims: the caps are inset by
/// <c>bevel</c> and <c>bevelSegments</c> rings per rim curve from the side wall to the cap.
/// Side faces are flat-shaded per outline edge, so corners stay crisp.
/// </summary>
public static class Extrusion
{
    public static MeshData Build(ReadOnlySpan<Vector2> outline, float depth, float bevel = 0f, int bevelSegments = 2, string name = "extrusion")
    {
        if (outline.Length < 3) throw new ArgumentException($"an extruded outline needs at least 3 points, got {outline.Length}", nameof(outline));
        Primitives.RequirePositive(depth, nameof(depth));
        if (!(bevel >= 0f) || !float.IsFinite(bevel)) throw new ArgumentOutOfRangeException(nameof(bevel), bevel, "0 or more");
        if (bevel * 2f >= depth) throw new ArgumentOutOfRangeException(nameof(bevel), bevel, $"a bevel must be less than half the depth ({depth / 2})");
        if (bevel > 0f && bevelSegments < 1) throw new ArgumentOutOfRangeException(nameof(bevelSegments), bevelSegments, "at least 1");
        foreach (var p in outline)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("an outline point is not a finite number", nameof(outline));

        if (Triangulator.FindCrossing(outline) is var (e1, e2))
            throw new ArgumentException($"the outline crosses itself (edges {e1} and {e2}); it cannot be filled", nameof(outline));
        var area = Triangulator.SignedArea(outline);
        if (MathF.Abs(area) < 1e-9f) throw new ArgumentException("the outline encloses no area", nameof(outline));
        var pts = outline.ToArray();
        if (area < 0f) Array.Reverse(pts); // work counter-clockwise: edge normals (dy, -dx) face out

        var n = pts.Length;
        var edgeNormals = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var e = pts[(i + 1) % n] - pts[i];
            if (e.LengthSquared() < 1e-12f) throw new ArgumentException($"outline points {i} and {(i + 1) % n} coincide", nameof(outline));
            edgeNormals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
        }
        var inset = InsetOutline(pts, edgeNormals, bevel);

        var half = depth * 0.5f;
        var profile = Profile(half, bevel, bevel > 0f ? bevelSegments : 0);
        var b = new MeshBuilder();

        // Side walls: one strip per edge across the profile rings.
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var n2 = edgeNormals[i];
            var start = b.VertexCount;
            for (var r = 0; r < profile.Length; r++)
            {
                var (inward, z, cosA, sinA) = profile[r];
                var normal = Vector3.Normalize(new Vector3(n2.X * cosA, n2.Y * cosA, sinA));
                var pi = Lerp(pts[i], inset[i], inward);
                var pj = Lerp(pts[j], inset[j], inward);
                var v = (float)r / (profile.Length - 1);
                b.Add(new Vector3(pi.X, pi.Y, z), normal, new Vector2(0f, v));
                b.Add(new Vector3(pj.X, pj.Y, z), normal, new Vector2(1f, v));
            }
            for (var r = 0; r + 1 < profile.Length; r++)
            {
                var a0 = start + r * 2;        // point i, ring r
                var b0 = a0 + 1;                // point j, ring r
                var a1 = a0 + 2;                // point i, ring r + 1
                var b1 = a0 + 3;                // point j, ring r + 1
                // Rings run from back (-z) to front (+z): (i, j, j') and (i, j', i') face out.
                b.Triangle(a0, b0, b1);
                b.Triangle(a0, b1, a1);
            }
        }

        // Caps on the inset outline.
        var tris = Triangulator.Triangulate(inset);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        for (var side = 0; side < 2; side++)
        {
            var z = side == 0 ? half : -half;
            var normal = new Vector3(0, 0, side == 0 ? 1 : -1);
            var start = b.VertexCount;
            foreach (var p in inset) b.Add(new Vector3(p.X, p.Y, z), normal, (p - min) / span);
            for (var t = 0; t < tris.Length; t += 3)
            {
                if (side == 0) b.Triangle(start + tris[t], start + tris[t + 1], start + tris[t + 2]);
                else b.Triangle(start + tris[t], start + tris[t + 2], start + tris[t + 1]);
            }
        }
        return b.Build(name);
    }

    /// <summary>Rings from the back cap's rim to the front cap's rim: how far inset (0..1), z, and the normal's side/axis parts.</summary>
    private static (float Inward, float Z, float Cos, float Sin)[] Profile(float half, float bevel, int segments)
    {
        if (segments == 0) return [(0f, -half, 1f, 0f), (0f, half, 1f, 0f)];
        var rings = new List<(float, float, float, float)>();
        for (var k = segments; k >= 0; k--) rings.Add(Ring(k, -1f));
        for (var k = 0; k <= segments; k++) rings.Add(Ring(k, 1f));
        return [.. rings];

        (float, float, float, float) Ring(int k, float sign)
        {
            var theta = MathF.PI * 0.5f * k / segments;
            var (s, c) = MathF.SinCos(theta);
            return (1f - c, sign * (half - bevel + bevel * s), c, sign * s);
        }
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>Each corner moved inward by <paramref name="distance"/> along its mitre.</summary>
    private static Vector2[] InsetOutline(Vector2[] pts, Vector2[] edgeNormals, float distance)
    {
        var n = pts.Length;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var nPrev = edgeNormals[(i + n - 1) % n];
            var nNext = edgeNormals[i];
            var mitre = nPrev + nNext;
            var len = mitre.Length();
            if (len < 1e-6f)
            {
                result[i] = pts[i] - nNext * distance;
                continue;
            }
            mitre /= len;
            var cos = Vector2.Dot(mitre, nNext);
            var k = distance / MathF.Max(cos, 0.25f); // cap the mitre on very sharp corners
            result[i] = pts[i] - mitre * k;
        }
        return result;
    }
}
