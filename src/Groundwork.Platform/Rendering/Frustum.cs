using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>The six planes of a view-projection (row vectors, OpenGL clip space), for sphere culling.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 m)
    {
        // clip = p * M, so each clip coordinate is p dotted with a column of M.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(cw + cx);
        _right = Normalise(cw - cx);
        _bottom = Normalise(cw + cy);
        _top = Normalise(cw - cy);
        _near = Normalise(cw + cz);
        _far = Normalise(cw - cz);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius &&
        Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius &&
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    /// <summary>
    /// False only when the sphere moved along <paramref name="sweep"/> stays wholly outside one of
    /// the planes at both ends: a shadow caster whose shadow line cannot enter the view.
    /// </summary>
    public bool IntersectsSwept(Vector3 centre, float radius, Vector3 sweep)
    {
        var end = centre + sweep;
        return Reaches(_left, centre, end, radius) && Reaches(_right, centre, end, radius) &&
            Reaches(_bottom, centre, end, radius) && Reaches(_top, centre, end, radius) &&
            Reaches(_near, centre, end, radius) && Reaches(_far, centre, end, radius);
    }

    private static bool Reaches(Vector4 plane, Vector3 a, Vector3 b, float radius) =>
        Distance(plane, a) >= -radius || Distance(plane, b) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalise(Vector4 plane)
    {
        var len = MathF.Sqrt(plane.X * plane.X + plane.Y * plane.Y + plane.Z * plane.Z);
        return len > 0f ? plane / len : plane;
    }
}
