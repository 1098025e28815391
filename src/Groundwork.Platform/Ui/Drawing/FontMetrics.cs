using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>
/// The glyph advances of the UI's fonts read from the TTF files without a window (the font
/// rasteriser runs on the CPU), at the size the window rasterises them: a headless run measures
/// texts exactly as the window draws them. Null when no TrueType font is found.
/// </summary>
public sealed class FontMetrics : IGlyphMetrics
{
    private readonly Dictionary<int, float> _advances;
    private readonly float _fallback;

    private FontMetrics(Dictionary<int, float> advances)
    {
        _advances = advances;
        _fallback = advances.TryGetValue('?', out var q) ? q : UiFonts.BaseSize * 0.5f;
    }

    public static FontMetrics? Load(bool bold)
    {
        var path = bold ? FontLocator.FindBold() : FontLocator.FindRegular();
        return path is null ? null : LoadFile(path);
    }

    public float Advance(int codepoint, float fontSize) =>
        (_advances.TryGetValue(codepoint, out var a) ? a : _fallback) * fontSize / UiFonts.BaseSize;

    private static unsafe FontMetrics? LoadFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = UiFonts.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, UiFonts.BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        var advances = new Dictionary<int, float>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return new FontMetrics(advances);
    }
}
