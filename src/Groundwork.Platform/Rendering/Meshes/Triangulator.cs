/*
 * Turns a polygon outline into triangle indices by repeatedly cutting off a convex corner whose
 * triangle holds no other remaining point. SignedArea tells the winding and FindCrossing finds
 * edges that cross, so a caller can check both before Triangulate, which tests neither. Nothing is
 * stored between calls, and the corner, inside and crossing tests rest on the sign of Cross.
 */
using System.Numerics;

namespace Groundwork.Platform.Rendering.Meshes;

/// <summary>Ear-clipping triangulation of a simple polygon (convex or concave, no holes).</summary>
internal static class Triangulator
{
    /// <summary>Signed area: positive when the points run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        // Shoelace sum: the unit square (0,0), (1,0), (1,1), (0,1) adds 0 + 1 + 1 + 0, halved to
        // 1.
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>Triangles of a counter-clockwise polygon as index triples, each counter-clockwise.</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> ccw)
    {
        // Needs at least three points: with fewer, the list capacity or the final triple throws.
        var n = ccw.Length;
        var remaining = new List<int>(n);
        for (var i = 0; i < n; i++) remaining.Add(i);
        var result = new List<int>((n - 2) * 3);
        while (remaining.Count > 3)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ip = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ic = remaining[i];
                var inx = remaining[(i + 1) % remaining.Count];
                if (!IsEar(ccw, remaining, ip, ic, inx)) continue;
                result.Add(ip);
                result.Add(ic);
                result.Add(inx);
                // Dropping the tip leaves a polygon one point smaller, so n points give n - 2
                // triangles; the scan restarts because the neighbours' corners have changed.
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Only straight (collinear) corners are left: fan them rather than loop.
                for (var i = 1; i + 1 < remaining.Count; i++)
                {
                    result.Add(remaining[0]);
                    result.Add(remaining[i]);
                    result.Add(remaining[i + 1]);
                }
                return [.. result];
            }
        }
        result.Add(remaining[0]);
        result.Add(remaining[1]);
        result.Add(remaining[2]);
        return [.. result];
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, List<int> remaining, int ip, int ic, int inx)
    {
        var a = p[ip];
        var b = p[ic];
        var c = p[inx];
        if (Cross(b - a, c - b) <= 1e-9f) return false; // reflex or straight corner
        foreach (var k in remaining)
        {
            // InTriangle counts the triangle's own corners as inside, so they are skipped by
            // index; another index at the same position still blocks the ear.
            if (k == ip || k == ic || k == inx) continue;
            if (InTriangle(p[k], a, b, c)) return false;
        }
        return true;
    }

    /// <summary>First pair of non-adjacent edges that cross, or null.</summary>
    public static (int, int)? FindCrossing(ReadOnlySpan<Vector2> p)
    {
        var n = p.Length;
        for (var i = 0; i < n; i++)
        for (var j = i + 2; j < n; j++)
        {
            if (i == 0 && j == n - 1) continue; // neighbours through the closing edge
            if (SegmentsCross(p[i], p[(i + 1) % n], p[j], p[(j + 1) % n])) return (i, j);
        }
        return null;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        // The ends of each segment must lie strictly on opposite sides of the other, so touching
        // ends and collinear overlaps do not count as crossing.
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// Expects a, b, c counter-clockwise; points on an edge count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;
}
