using Groundwork.Platform.Logging;
using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>
/// The UI's fonts (regular and bold), loaded once the window exists with the codepoints the
/// game's texts need (ASCII, Latin-1, common punctuation, the euro sign). Raylib's built-in font
/// stands in when no TTF is found or it fails to load.
/// </summary>
internal sealed class UiFonts : IGlyphMetrics, IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for full-HD headings.</summary>
    internal const int BaseSize = 64;

    private Font _regular;
    private Font _bold;
    private bool _regularLoaded;
    private bool _boldLoaded;
    private Font _measuring;
    private readonly uint _defaultTextureId;
    private uint _shapesTextureId;

    public UiFonts(Log log)
    {
        _defaultTextureId = Raylib.GetFontDefault().Texture.Id;
        var codepoints = Codepoints();
        _regularLoaded = TryLoad(FontLocator.FindRegular(), codepoints, log, out _regular);
        _boldLoaded = TryLoad(FontLocator.FindBold(), codepoints, log, out _bold);
        if (!_regularLoaded) _regular = Raylib.GetFontDefault();
        if (!_boldLoaded) _bold = _regular;
        _measuring = _regular;
    }

    public Font Get(bool bold) => bold ? _bold : _regular;

    /// <summary>
    /// Points Raylib's shapes (panels, icons, rings) at a white texel of this font's atlas: every
    /// atlas Raylib generates has a 3x3 white corner, so shapes drawn between texts of one font go
    /// into the same draw call instead of switching textures at each panel. The area sampled is a
    /// sliver inside the corner's middle texel, so its texture coordinates barely change across a
    /// shape and the sharpest mip level is always the one read (a whole texel's span picks blurred
    /// levels on thin slivers, where the corner blends with the glyphs beside it). Raylib's own
    /// font keeps the shapes texture Raylib gave it.
    /// </summary>
    public void DrawShapesWith(Font font)
    {
        if (IsDefault(font) || font.Texture.Id == _shapesTextureId) return;
        _shapesTextureId = font.Texture.Id;
        const float sliver = 1f / 64f;
        var t = font.Texture;
        Raylib.SetShapesTexture(t, new Rectangle(t.Width - 1.5f - sliver * 0.5f, t.Height - 1.5f - sliver * 0.5f, sliver, sliver));
    }

    /// <summary>Forgets which font the shapes were pointed at (after the caller put Raylib's back).</summary>
    public void ShapesRestored() => _shapesTextureId = 0;

    /// <summary>Extra spacing between glyphs: Raylib's built-in font needs it, TTFs do not.</summary>
    public float Spacing(Font font, float size) => IsDefault(font) ? size / 10f : 0f;

    public bool IsDefault(Font font) => font.Texture.Id == _defaultTextureId;

    /// <summary>Picks the font the next <see cref="Advance"/> calls measure with.</summary>
    public void Measure(Font font) => _measuring = font;

    public unsafe float Advance(int codepoint, float fontSize)
    {
        var font = _measuring;
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * fontSize / font.BaseSize + Spacing(font, fontSize);
    }

    public void Dispose()
    {
        if (_boldLoaded) Raylib.UnloadFont(_bold);
        if (_regularLoaded) Raylib.UnloadFont(_regular);
        _boldLoaded = _regularLoaded = false;
    }

    private static bool TryLoad(string? path, int[] codepoints, Log log, out Font font)
    {
        font = default;
        if (path is null)
        {
            log.Once("ui-font-missing", LogLevel.Warning, "ui: no TrueType font found; using Raylib's built-in font");
            return false;
        }
        font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            log.Warn($"ui: could not load the font {path}; using Raylib's built-in font");
            return false;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }
}
