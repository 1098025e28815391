/*
 * Holds a colour as four floats and converts it from hex text, blends it and compares it. Parse
 * and ParseHex both end in TryParseHex, which does the decoding; they differ from it only in
 * throwing FormatException where it returns false. Nothing here clamps components, so products and
 * scaled colours can leave 0..1.
 */
using System.Globalization;

namespace Groundwork.Platform.Ui;

/// <summary>An RGBA colour with components in 0..1, as widgets store it (mutable like a field of level data).</summary>
public struct UiColor : IEquatable<UiColor>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public UiColor(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public UiColor(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static UiColor White => new(1f, 1f, 1f, 1f);
    public static UiColor Black => new(0f, 0f, 0f, 1f);
    public static UiColor Clear => new(0f, 0f, 0f, 0f);
    public static UiColor Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public readonly UiColor WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Component-wise product (a tint applied to a colour).</summary>
    public static UiColor operator *(UiColor x, UiColor y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales alpha along with the colour channels; use WithAlpha afterwards to keep the opacity.
    /// </summary>
    public static UiColor operator *(UiColor x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);

    public static UiColor Lerp(UiColor x, UiColor y, float t)
    {
        // Limiting t keeps the result between x and y, so an overshooting t stops at an end
        // colour.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); level data may also give [r, g, b] or [r, g, b, a].</summary>
    public static UiColor Parse(string text) => ParseHex(text);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static UiColor ParseHex(string text)
    {
        if (TryParseHex(text, out var c)) return c;
        throw new FormatException($"'{text}' is not a colour: expected #RRGGBB or #RRGGBBAA");
    }

    public static bool TryParseHex(string? text, out UiColor color)
    {
        // Every failing return leaves the caller with all components zero, the same value as
        // Clear.
        color = default;
        if (text is null) return false;
        var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        // This style accepts no sign, spaces or 0x prefix, and at most eight digits get here, so
        // the value fits 32 bits.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte: FF8000 becomes FF8000FF, giving r 1, g 128/255, b
        // 0, a 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new UiColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Exact float comparison, so colours that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(UiColor other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is UiColor c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(UiColor x, UiColor y) => x.Equals(y);
    public static bool operator !=(UiColor x, UiColor y) => !x.Equals(y);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
