namespace Groundwork.Platform.Ui;

/// <summary>
/// Lays a text out inside its box: wrapped at spaces, and shrunk step by step (down to
/// <see cref="MinimumScale"/> of its size) until every line fits the width, no word is broken
/// and the lines fit the height. Shared by the renderer and the checks of shipped texts, so what
/// the checks pass is what is drawn.
/// </summary>
public static class TextFit
{
    /// <summary>Line height per unit of font size at a line spacing of 1.</summary>
    public const float LineHeightPerSize = 1.15f;

    /// <summary>A text never shrinks below this share of its size (below it, it could not be read).</summary>
    public const float MinimumScale = 0.6f;

    private const float Step = 0.95f;
    private const float Slack = 0.5f; // pixels of rounding allowed at the edges

    /// <summary>
    /// Fills <paramref name="lines"/> with the layout at the largest size that fits (at most
    /// <paramref name="size"/>) and returns that size; <paramref name="fits"/> is false when even
    /// the smallest size leaves a word outside the box (then the smallest size is laid out).
    /// </summary>
    public static float Fit(Text text, float size, float width, float height, IGlyphMetrics metrics, List<TextLine> lines, out bool fits)
    {
        var s = text.text;
        var smallest = size * MinimumScale;
        var current = size;
        while (true)
        {
            TextLayout.Break(s, current, width, text.wrap, metrics, lines);
            fits = Fits(s, lines, current, text.lineSpacing, width, height);
            if (fits || current <= smallest) return current;
            current = MathF.Max(smallest, current * Step);
        }
    }

    public static float LineHeight(float size, float lineSpacing) => size * LineHeightPerSize * MathF.Max(0.1f, lineSpacing);

    private static bool Fits(string s, List<TextLine> lines, float size, float lineSpacing, float width, float height)
    {
        if (LineHeight(size, lineSpacing) * lines.Count > height + Slack) return false;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Width > width + Slack) return false;
            var end = line.Start + line.Length;
            if (end < s.Length && s[end] != ' ' && s[end] != '\n') return false; // a word broken across lines
        }
        return true;
    }
}
