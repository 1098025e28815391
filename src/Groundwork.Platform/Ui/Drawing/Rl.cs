using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>Small conversions and primitives shared by the UI drawing code (Raylib screen space: y down).</summary>
internal static class Rl
{
    public static Color ToColor(UiColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>A UI-space rect (origin bottom-left, y up) as a Raylib rectangle on a screen of the given height.</summary>
    public static Rectangle ToScreen(UiRect r, float screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);

    /// <summary>A darker shade for details drawn inside a shape (keyholes, doors), same alpha.</summary>
    public static Color Shade(Color c, float factor) => new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    /// <summary>A filled triangle in either winding (Raylib culls one of them).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    public static Vector2 At(Rectangle r, float fx, float fy) => new(r.X + r.Width * fx, r.Y + r.Height * fy);

    public static Rectangle Sub(Rectangle r, float fx, float fy, float fw, float fh) =>
        new(r.X + r.Width * fx, r.Y + r.Height * fy, r.Width * fw, r.Height * fh);

    /// <summary>The largest centred square inside a rect (icons keep their proportions).</summary>
    public static Rectangle Square(Rectangle r)
    {
        var s = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
    }
}
