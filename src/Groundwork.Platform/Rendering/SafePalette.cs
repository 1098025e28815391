namespace Groundwork.Platform.Rendering;

/// <summary>
/// The colour-blind-safe palette for markers and targets: greens (the "go here" colour) become
/// sky blue and reds vermillion, so the two never rely on telling red from green; yellows and
/// oranges, already safe, stay. Alpha is kept. Targets are the materials whose name starts with
/// <see cref="TargetPrefix"/> (level data names its target surfaces so).
/// </summary>
public static class SafePalette
{
    public const string TargetPrefix = "target";

    private static readonly Color SkyBlue = new(0.34f, 0.71f, 0.91f);
    private static readonly Color Vermillion = new(0.84f, 0.37f, 0f);

    public static bool IsTarget(Material m) => m.name.StartsWith(TargetPrefix, StringComparison.Ordinal);

    public static Color Map(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (max - min < 0.15f) return c; // greys and near-greys carry no hue
        var hue = Hue(c, max, min);
        var to = hue is >= 75f and <= 170f ? SkyBlue : hue is < 20f or > 340f ? Vermillion : (Color?)null;
        if (to is not { } t) return c;
        // Keep the brightness the level gave (a dim emissive stays dim).
        var k = max / MathF.Max(MathF.Max(t.R, MathF.Max(t.G, t.B)), 1e-3f);
        return new Color(MathF.Min(t.R * k, 1f), MathF.Min(t.G * k, 1f), MathF.Min(t.B * k, 1f), c.A);
    }

    private static float Hue(Color c, float max, float min)
    {
        var d = max - min;
        float h;
        if (max == c.R) h = (c.G - c.B) / d % 6f;
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h *= 60f;
        return h < 0f ? h + 360f : h;
    }
}
