using System.Buffers.Binary;

namespace Groundwork.Platform.Ui;

public enum ImageFormat { Png, Jpeg }

/// <summary>
/// Reads the format and size of PNG and JPEG bytes from their headers, without decoding, so a
/// crafted or oversized picture is refused before the decoder ever sees it.
/// </summary>
public static class ImageHeader
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 2048;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Checks the bytes are a PNG or JPEG within the size limits; the error says what is wrong.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out ImageFormat format, out int width, out int height, out string? error)
    {
        format = default;
        width = height = 0;
        if (bytes.Length > MaxBytes)
        {
            error = $"picture is {bytes.Length} bytes, over the limit of {MaxBytes}";
            return false;
        }
        bool ok;
        if (bytes.StartsWith(PngSignature))
        {
            format = ImageFormat.Png;
            ok = TryReadPng(bytes, out width, out height);
        }
        else if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            format = ImageFormat.Jpeg;
            ok = TryReadJpeg(bytes, out width, out height);
        }
        else
        {
            error = "picture is neither PNG nor JPEG";
            return false;
        }
        if (!ok)
        {
            error = $"{format} header is damaged or incomplete";
            return false;
        }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            error = $"picture is {width}x{height}, outside 1..{MaxSide} per side";
            return false;
        }
        error = null;
        return true;
    }

    private static bool TryReadPng(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        // Signature (8), IHDR length (4) and type (4), then width and height.
        if (b.Length < 33) return false;
        if (b[12] != (byte)'I' || b[13] != (byte)'H' || b[14] != (byte)'D' || b[15] != (byte)'R') return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        if (w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            var marker = b[i + 1];
            if (marker == 0xFF)
            {
                i++; // fill byte
                continue;
            }
            if (marker == 0xD8 || (marker >= 0xD0 && marker <= 0xD7) || marker == 0x01)
            {
                i += 2; // markers without a length
                continue;
            }
            if (marker == 0xD9 || marker == 0xDA) return false; // end or scan data before a frame header
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2 || i + 2 + length > b.Length) return false;
            var isFrame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (isFrame)
            {
                if (length < 7) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return true;
            }
            i += 2 + length;
        }
        return false;
    }
}
