using System.Numerics;

namespace Groundwork.Platform.Rendering.Meshes;

/// <summary>One point of a profile revolved about the Y axis: radius, height and the outward normal in the (radial, y) plane.</summary>
internal readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

/// <summary>
/// Revolves a profile (listed from the bottom up, outside to the right) about +Y. Points at the
/// same place with different normals make a crease; rings of radius 0 make poles and cap centres.
/// </summary>
internal static class Revolution
{
    public static MeshData Build(string name, ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a revolved mesh needs at least 3 segments");
        var b = new MeshBuilder();
        var ringStart = new int[profile.Length];
        var length = ProfileLength(profile);
        var travelled = 0f;
        for (var i = 0; i < profile.Length; i++)
        {
            if (i > 0) travelled += Distance(profile[i - 1], profile[i]);
            var p = profile[i];
            ringStart[i] = b.VertexCount;
            var v = length > 0 ? travelled / length : 0f;
            for (var j = 0; j <= segments; j++)
            {
                var phi = j * (MathF.Tau / segments);
                var (s, c) = MathF.SinCos(phi);
                var pos = new Vector3(p.Radius * c, p.Y, p.Radius * s);
                var n = Vector3.Normalize(new Vector3(p.NormalRadial * c, p.NormalY, p.NormalRadial * s));
                b.Add(pos, n, new Vector2((float)j / segments, v));
            }
        }
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var lower = profile[i];
            var upper = profile[i + 1];
            if (Distance(lower, upper) < 1e-7f) continue; // a crease: same place, new normal
            for (var j = 0; j < segments; j++)
            {
                var l0 = ringStart[i] + j;
                var u0 = ringStart[i + 1] + j;
                // (lower j, upper j, lower j+1) and (upper j, upper j+1, lower j+1) face outward;
                // at a pole one of them has no area and is left out.
                if (lower.Radius > 0f) b.Triangle(l0, u0, l0 + 1);
                if (upper.Radius > 0f) b.Triangle(u0, u0 + 1, l0 + 1);
            }
        }
        return b.Build(name);
    }

    private static float Distance(ProfilePoint a, ProfilePoint b) =>
        MathF.Sqrt((a.Radius - b.Radius) * (a.Radius - b.Radius) + (a.Y - b.Y) * (a.Y - b.Y));

    private static float ProfileLength(ReadOnlySpan<ProfilePoint> profile)
    {
        var sum = 0f;
        for (var i = 1; i < profile.Length; i++) sum += Distance(profile[i - 1], profile[i]);
        return sum;
    }
}
