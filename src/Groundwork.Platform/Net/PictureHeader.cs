using System.Buffers.Binary;

namespace Groundwork.Platform.Net;

/// <summary>
/// Reads a PNG or JPEG header in managed code and checks the declared size, so a crafted file
/// never reaches the native decoder (a small PNG declaring 16000x16000 asks it for gigabytes).
/// </summary>
public static class PictureHeader
{
    public const int DefaultMaxSide = 2048;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Reads format, width and height; fails with a readable error on anything but a well-formed
    /// PNG or JPEG header whose sides are between 1 and <paramref name="maxSide"/>.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out PictureInfo info, out string error, int maxSide = DefaultMaxSide)
    {
        info = default;
        long width, height;
        PictureFormat format;
        if (data.StartsWith(PngSignature))
        {
            format = PictureFormat.Png;
            if (!TryReadPng(data, out width, out height, out error)) return false;
        }
        else if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8)
        {
            format = PictureFormat.Jpeg;
            if (!TryReadJpeg(data, out width, out height, out error)) return false;
        }
        else
        {
            error = "not a PNG or JPEG picture";
            return false;
        }

        if (width == 0 || height == 0)
        {
            error = $"{format.ToString().ToUpperInvariant()} declares an empty picture ({width}x{height})";
            return false;
        }
        if (width > maxSide || height > maxSide)
        {
            error = $"picture {width}x{height} is larger than the {maxSide}x{maxSide} limit";
            return false;
        }
        info = new PictureInfo(format, (int)width, (int)height);
        error = "";
        return true;
    }

    // The first chunk must be IHDR: length 13, then width and height as big-endian 32-bit values.
    private static bool TryReadPng(ReadOnlySpan<byte> data, out long width, out long height, out string error)
    {
        width = height = 0;
        const int headerEnd = 8 + 8 + 13;
        if (data.Length < headerEnd)
        {
            error = "PNG header truncated";
            return false;
        }
        var chunkLength = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (chunkLength != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "PNG does not start with a valid IHDR chunk";
            return false;
        }
        width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        error = "";
        return true;
    }

    // Walks the marker segments after SOI until the first frame header (SOFn) and reads its size.
    private static bool TryReadJpeg(ReadOnlySpan<byte> data, out long width, out long height, out string error)
    {
        width = height = 0;
        var i = 2;
        while (true)
        {
            if (i >= data.Length) return Truncated(out error);
            if (data[i] != 0xFF)
            {
                error = $"JPEG marker expected at byte {i}";
                return false;
            }
            while (i < data.Length && data[i] == 0xFF) i++; // fill bytes
            if (i >= data.Length) return Truncated(out error);
            var marker = data[i++];

            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue; // markers without a length
            switch (marker)
            {
                case 0xD9:
                    error = "JPEG ends before its frame header";
                    return false;
                case 0xDA:
                    error = "JPEG scan data starts before its frame header";
                    return false;
                case 0x00 or 0xD8:
                    error = $"JPEG has an unexpected marker 0x{marker:X2} at byte {i - 1}";
                    return false;
            }

            if (i + 2 > data.Length) return Truncated(out error);
            var segmentLength = BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
            if (segmentLength < 2)
            {
                error = $"JPEG segment length {segmentLength} is invalid at byte {i}";
                return false;
            }
            if (IsFrameHeader(marker))
            {
                // length(2) precision(1) height(2) width(2) components(1)
                if (segmentLength < 8)
                {
                    error = $"JPEG frame header length {segmentLength} is too short";
                    return false;
                }
                if (i + 8 > data.Length) return Truncated(out error);
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 3)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                error = "";
                return true;
            }
            i += segmentLength;
        }
    }

    // SOF0..SOF15 except DHT (C4), JPG (C8) and DAC (CC).
    private static bool IsFrameHeader(byte marker) =>
        marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static bool Truncated(out string error)
    {
        error = "JPEG header truncated";
        return false;
    }
}
