/*
 * Lays out and draws one Text widget in screen pixels. Draw selects the font for measuring, lets
 * TextFit choose the size and break the lines into the caller's reusable list, then places the
 * block by alignment. DrawBacking paints its panel from the same lines before the glyphs, which
 * would otherwise be covered.
 */
using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>Draws a text widget glyph by glyph, shrunk to fit its rect (see <see cref="TextFit"/>) (no string marshalling, so nothing is allocated per frame).</summary>
internal static class TextDrawing
{
    public static void Draw(Text text, Rectangle dest, Color color, float pixelsPerUnit, UiFonts fonts, List<TextLine> lines)
    {
        var s = text.text;
        if (s.Length == 0 || color.A == 0) return;
        var size = text.fontSize * pixelsPerUnit;
        if (size < 1f) return;
        var font = fonts.Get(text.bold);
        // Advance measures with the font stored here, so this must come before the fitting and the
        // glyph loop, or another text's font would set the widths.
        fonts.Measure(font);
        fonts.DrawShapesWith(font);
        size = TextFit.Fit(text, size, dest.Width, dest.Height, fonts, lines, out _);
        var lineHeight = TextFit.LineHeight(size, text.lineSpacing);
        var total = lineHeight * lines.Count;
        // Alignments count row by row, three to a row: 5 gives column 2 and row 1, middle right.
        var column = (int)text.alignment % 3; // 0 left, 1 centre, 2 right
        var row = (int)text.alignment / 3; // 0 upper, 1 middle, 2 lower
        var y = row switch
        {
            0 => dest.Y,
            1 => dest.Y + (dest.Height - total) * 0.5f,
            _ => dest.Y + dest.Height - total,
        };
        DrawBacking(text, dest, column, y, total, size, lines);
        foreach (var line in lines)
        {
            var x = column switch
            {
                0 => dest.X,
                1 => dest.X + (dest.Width - line.Width) * 0.5f,
                _ => dest.X + dest.Width - line.Width,
            };
            var end = line.Start + line.Length;
            for (var i = line.Start; i < end; i++)
            {
                int codepoint = s[i];
                // Joins a surrogate pair into one codepoint and skips its second half, without
                // looking past the line's end.
                if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                // Only the drawn position is rounded, for crisp glyphs; x keeps its fraction so
                // errors don't add up along the line. Spaces and control characters just advance.
                if (codepoint > ' ') Raylib.DrawTextCodepoint(font, codepoint, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
                x += fonts.Advance(codepoint, size);
            }
            y += lineHeight;
        }
    }

    // The panel round the lines' own extent (not the whole rect), padded by a fraction of the glyph size.
    private static void DrawBacking(Text text, Rectangle dest, int column, float top, float total, float size, List<TextLine> lines)
    {
        var backing = Rl.ToColor(text.BackingDrawColor);
        if (backing.A == 0 || lines.Count == 0) return;
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.Width);
        // Aligning the widest line the way Draw aligns each line makes the panel enclose them all.
        var left = column switch
        {
            0 => dest.X,
            1 => dest.X + (dest.Width - widest) * 0.5f,
            _ => dest.X + dest.Width - widest,
        };
        var padX = size * 0.5f;
        var padY = size * 0.2f;
        var panel = new Rectangle(left - padX, top - padY, widest + 2f * padX, total + 2f * padY);
        SpriteShapes.Rounded(panel, size * 0.45f, backing);
    }
}
