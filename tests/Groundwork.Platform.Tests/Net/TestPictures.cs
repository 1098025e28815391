using System.Buffers.Binary;

namespace Groundwork.Platform.Tests.Net;

/// <summary>Picture bytes for header tests: a real 1x1 PNG, and headers that declare any size.</summary>
internal static class TestPictures
{
    /// <summary>A complete, decodable 1x1 RGBA PNG (checked chunk by chunk, CRCs included).</summary>
    public static byte[] SmallPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    /// <summary>The small PNG with its IHDR patched to declare another size (as a crafted file would).</summary>
    public static byte[] PngDeclaring(uint width, uint height)
    {
        var bytes = SmallPng();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    public static byte[] Jpeg(params byte[][] segments) => [0xFF, 0xD8, .. segments.SelectMany(s => s)];

    public static byte[] Segment(byte marker, params byte[] payload)
    {
        var length = payload.Length + 2;
        return [0xFF, marker, (byte)(length >> 8), (byte)length, .. payload];
    }

    /// <summary>A frame header: precision 8, height, width, three components.</summary>
    public static byte[] Frame(byte marker, int width, int height) => Segment(marker,
        8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
        1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1);

    public static byte[] App0() => Segment(0xE0, "JFIF\0"u8.ToArray().Concat(new byte[] { 1, 1, 0, 0, 1, 0, 1, 0, 0 }).ToArray());

    public static readonly byte[] EndOfImage = [0xFF, 0xD9];
    public static readonly byte[] StartOfScan = [0xFF, 0xDA, 0x00, 0x08, 1, 1, 0, 0, 0x3F, 0];
}
