namespace Groundwork.Platform.Ui;

/// <summary>Glyph widths of a font at a size, for breaking lines.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float fontSize);
}

/// <summary>One laid-out line: a range of the text (chars) and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines: at every '\n', and with wrapping at the last space that keeps the
/// line within the width (a word longer than the width breaks between characters). The widest
/// run of spaces on a line (two or more) separates groups that belong together (a key and what
/// it does: "SPACE  drop      C  cab view"), so a wrap goes there rather than inside a group when
/// that still fills half the line. Spaces at a wrap are dropped. Fills a caller's list, so drawing each frame allocates nothing.
/// </summary>
public static class TextLayout
{
    public static void Break(string text, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        if (!wrap || !(maxWidth > 0f)) maxWidth = float.PositiveInfinity;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1; // index of the last space on this line
        var spaceRunStart = -1; // first space of the run ending at lastSpace
        var widthAtSpace = 0f; // width of the line before that run
        var groupBreak = -1; // first space of the last run of two or more on this line
        var groupBreakEnd = -1;
        var widthAtGroupBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, width));
                i++;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                groupBreak = -1;
                continue;
            }
            var size = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var codepoint = size == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            var advance = metrics.Advance(codepoint, fontSize);
            if (c == ' ')
            {
                if (lastSpace != i - 1 || lastSpace < lineStart)
                {
                    spaceRunStart = i;
                    widthAtSpace = width;
                }
                lastSpace = i;
                width += advance;
                i++;
                continue;
            }
            if (lastSpace == i - 1 && lastSpace >= lineStart && lastSpace > spaceRunStart
                && (groupBreak < lineStart || lastSpace - spaceRunStart >= groupBreakEnd - groupBreak))
            {
                groupBreak = spaceRunStart;
                groupBreakEnd = lastSpace;
                widthAtGroupBreak = widthAtSpace;
            }
            if (width + advance > maxWidth && i > lineStart)
            {
                if (groupBreak >= lineStart && widthAtGroupBreak >= maxWidth * 0.5f)
                {
                    lines.Add(new TextLine(lineStart, groupBreak - lineStart, widthAtGroupBreak));
                    // The words carried over are read again, so their own spaces can take a wrap.
                    lineStart = i = groupBreakEnd + 1;
                    width = 0f;
                    lastSpace = groupBreak = -1;
                    continue;
                }
                else if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, spaceRunStart - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    while (lineStart < i && text[lineStart] == ' ') lineStart++;
                    width = Measure(text, lineStart, i, fontSize, metrics);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                groupBreak = -1;
            }
            width += advance;
            i += size;
        }
        lines.Add(new TextLine(lineStart, text.Length - lineStart, TrimmedWidth(text, lineStart, text.Length, width, fontSize, metrics)));
    }

    private static float Measure(string text, int start, int end, float fontSize, IGlyphMetrics metrics)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                w += metrics.Advance(char.ConvertToUtf32(text[i], text[i + 1]), fontSize);
                i++;
            }
            else
            {
                w += metrics.Advance(text[i], fontSize);
            }
        }
        return w;
    }

    // Trailing spaces take no width in alignment.
    private static float TrimmedWidth(string text, int start, int end, float width, float fontSize, IGlyphMetrics metrics)
    {
        for (var i = end - 1; i >= start && text[i] == ' '; i--) width -= metrics.Advance(' ', fontSize);
        return width;
    }
}
