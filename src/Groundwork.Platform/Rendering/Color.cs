/*
 * Holds a colour as four floats and converts it to and from bytes, vectors and hex text. Nothing
 * clamps on construction, blending or multiplication, so components may leave [0, 1] until ToByte
 * brings them back. Parse is a throwing wrapper round TryParse, and ToHex and ToString write
 * through ToByte, which rounds each component to one of 256 steps.
 */
using System.Globalization;
using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>A linear RGBA colour with components in [0, 1] (level data writes "#RRGGBB" or "#RRGGBBAA").</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Neither t nor the result is clamped: t = 1.5 from black to white gives 1.5 in R, G and B.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Component as a byte, clamped (for the GPU and pixel comparisons).</summary>
    public static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is required).</summary>
    public static Color Parse(string text)
    {
        if (TryParse(text, out var c)) return c;
        throw new FormatException($"'{text}' is not a colour: expected #RRGGBB or #RRGGBBAA with hexadecimal digits");
    }

    public static bool TryParse(string? text, out Color color)
    {
        // Set before the checks, so a failed parse hands back all zeros, which equals Clear.
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        // AllowHexSpecifier alone admits no sign, blank or "0x" prefix, and at most eight digits
        // reach it, which always fit a uint.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits lack alpha, so they move up one byte and gain FF: "#FF8000" becomes
        // 0xFF8000FF, read below as 255, 128, 0, 255.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Always writes eight digits, even for opaque colours. Rounding loses precision: Gray gives
    /// "#808080FF", which parses back as 128/255, not 0.5.
    /// </summary>
    public readonly string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Exact float comparison with no tolerance, so colours that print the same hex can still
    /// differ.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => ToHex();
}
