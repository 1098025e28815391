using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Markers;

/// <summary>Where a marker goes on screen: over its anchor, or pinned to the edge with an arrow pointing toward it.</summary>
public readonly record struct MarkerSpot(Vector2 Position, bool OnScreen, float ArrowAngle, float Distance);

public static class MarkerPlacement
{
    /// <summary>
    /// Places a marker for a world anchor seen through <paramref name="viewProjection"/>. Off
    /// screen (or behind the eye) the spot slides to the screen edge, <paramref name="margin"/>
    /// pixels in, along the direction from the centre; <see cref="MarkerSpot.ArrowAngle"/> is that
    /// direction in radians (0 = right, π/2 = down, screen axes).
    /// </summary>
    public static MarkerSpot Place(Vector3 anchor, Vector3 eye, Matrix4x4 viewProjection, int width, int height, float margin)
    {
        var distance = Vector3.Distance(anchor, eye);
        var p = ViewMath.WorldToScreen(anchor, viewProjection, width, height);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var screen = new Vector2(p.X, p.Y);
        var behind = p.Z <= 0f;
        if (!behind && screen.X >= margin && screen.X <= width - margin && screen.Y >= margin && screen.Y <= height - margin)
            return new MarkerSpot(screen, true, 0f, distance);

        var dir = screen - centre;
        if (behind) dir = -dir; // the projection of a point behind the eye is mirrored through the centre
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0f, 1f);
        var halfW = MathF.Max(width * 0.5f - margin, 1f);
        var halfH = MathF.Max(height * 0.5f - margin, 1f);
        var scale = MathF.Min(halfW / MathF.Max(MathF.Abs(dir.X), 1e-6f), halfH / MathF.Max(MathF.Abs(dir.Y), 1e-6f));
        var edge = centre + dir * scale;
        return new MarkerSpot(edge, false, MathF.Atan2(dir.Y, dir.X), distance);
    }
}
