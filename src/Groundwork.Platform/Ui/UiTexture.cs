namespace Groundwork.Platform.Ui;

/// <summary>
/// A picture from PNG or JPEG bytes whose header passed <see cref="ImageHeader"/>. Headless it is
/// only its size; the window decodes the bytes into a GPU texture when it is first drawn.
/// </summary>
public sealed class UiTexture
{
    private UiTexture(byte[] bytes, ImageFormat format, int width, int height)
    {
        Bytes = bytes;
        Format = format;
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }
    public ImageFormat Format { get; }

    /// <summary>The encoded bytes (kept so the window can decode them again after a context loss or an unload).</summary>
    internal byte[] Bytes { get; }

    /// <summary>Set when the window failed to decode the bytes; it is not tried again.</summary>
    internal bool DecodeFailed { get; set; }

    /// <summary>The file extension the decoder expects, dot included.</summary>
    internal string Extension => Format == ImageFormat.Png ? ".png" : ".jpg";

    public static bool TryCreate(byte[] bytes, out UiTexture texture, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        texture = null!;
        if (!ImageHeader.TryRead(bytes, out var format, out var w, out var h, out error)) return false;
        texture = new UiTexture(bytes, format, w, h);
        return true;
    }

    /// <summary>Creates a texture from image bytes; <paramref name="source"/> names where they came from in the error.</summary>
    public static UiTexture FromEncoded(byte[] bytes, string source = "image bytes")
    {
        if (TryCreate(bytes, out var t, out var error)) return t;
        throw new InvalidDataException($"{source}: {error}");
    }

    public override string ToString() => $"{Format} {width}x{height}";
}
