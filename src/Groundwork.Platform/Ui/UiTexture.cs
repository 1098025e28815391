using Groundwork.Platform.Net;

namespace Groundwork.Platform.Ui;

/// <summary>
/// A picture from PNG or JPEG bytes whose header passed <see cref="PictureHeader"/> (at most
/// 2048×2048 and 2 MB). Headless it is only its size; the window decodes the bytes into a GPU
/// texture when it is first drawn.
/// </summary>
public sealed class UiTexture
{
    public const int MaxBytes = 2 * 1024 * 1024;

    private UiTexture(byte[] bytes, PictureInfo info)
    {
        Bytes = bytes;
        Info = info;
    }

    public int width => Info.Width;
    public int height => Info.Height;
    public PictureFormat Format => Info.Format;
    public PictureInfo Info { get; }

    /// <summary>The encoded bytes (kept so the window can decode them again after an unload).</summary>
    internal byte[] Bytes { get; }

    /// <summary>True once the window failed to decode the bytes (the header was sound, the data not); it is not tried again.</summary>
    public bool DecodeFailed { get; private set; }

    /// <summary>
    /// Raised once, when the window finds the bytes cannot be decoded, so whoever shows the
    /// picture can hide what would otherwise be an empty frame. Raised while drawing.
    /// </summary>
    public event Action<UiTexture>? Undecodable;

    internal void MarkDecodeFailed()
    {
        if (DecodeFailed) return;
        DecodeFailed = true;
        Undecodable?.Invoke(this);
    }

    public static bool TryCreate(byte[] bytes, out UiTexture texture, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        texture = null!;
        if (bytes.Length > MaxBytes)
        {
            error = $"picture is {bytes.Length} bytes, over the limit of {MaxBytes}";
            return false;
        }
        if (!PictureHeader.TryRead(bytes, out var info, out error)) return false;
        texture = new UiTexture(bytes, info);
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
