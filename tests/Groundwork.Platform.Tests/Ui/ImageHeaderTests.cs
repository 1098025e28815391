/*
 * Feeds hand-built PNG and JPEG headers to UiTexture and checks what is accepted, which error is
 * given and which size is read. Png and Jpeg write just the leading structure and zero filler,
 * with no picture data, so these cases exercise header reading and not decoding. TryCreate reports
 * failure through its result and message, while FromEncoded throws.
 */
using System.Buffers.Binary;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class ImageHeaderTests
{
    /// <summary>
    /// Width goes at byte 16 and height at byte 20, both big-endian, so totalLength must be at
    /// least 24 or the writes throw.
    /// </summary>
    private static byte[] Png(uint width, uint height, int totalLength = 64)
    {
        var b = new byte[totalLength];
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        sig.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>SOI, an APP0 segment, then a baseline frame header (SOF0).</summary>
    private static byte[] Jpeg(ushort width, ushort height, byte frameMarker = 0xC0)
    {
        // The segment length 0x0010 counts its own two bytes, hence the 14 filler bytes that
        // follow.
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        b.AddRange(new byte[14]);
        // Height comes before width. The length 0x11 is 17: two length bytes, six written here
        // after them, and nine of filler.
        b.AddRange([0xFF, frameMarker, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03]);
        b.AddRange(new byte[9]);
        return [.. b];
    }

    /// <summary>
    /// A null third item means the bytes must be accepted; otherwise it is text the error must
    /// contain. The truncated PNG is cut at byte 20, just before its height.
    /// </summary>
    public static TheoryData<string, byte[], string?> Cases => new()
    {
        { "png", Png(512, 256), null },
        { "jpeg", Jpeg(640, 480), null },
        { "progressive jpeg", Jpeg(100, 50, 0xC2), null },
        { "png too wide", Png(16000, 16000), "outside 1..2048" },
        { "png zero height", Png(10, 0), "outside 1..2048" },
        { "png truncated", Png(10, 10)[..20], "damaged or incomplete" },
        { "jpeg too tall", Jpeg(100, 4000), "outside 1..2048" },
        { "jpeg without frame", [0xFF, 0xD8, 0xFF, 0xD9], "damaged or incomplete" },
        { "jpeg segment past the end", [0xFF, 0xD8, 0xFF, 0xE0, 0x7F, 0xFF, 0x00], "damaged or incomplete" },
        { "gif", "GIF89a\0\0\0\0"u8.ToArray(), "neither PNG nor JPEG" },
        { "empty", [], "neither PNG nor JPEG" },
        { "over 2 MB", Png(10, 10, 2 * 1024 * 1024 + 1), "over the limit" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Header_check_accepts_small_png_and_jpeg_only(string because, byte[] bytes, string? error)
    {
        var ok = UiTexture.TryCreate(bytes, out var texture, out var message);
        Assert.True(ok == (error is null), because + ": " + message);
        if (error is not null) Assert.Contains(error, message);
        else Assert.True(texture.width > 0 && texture.height > 0, because);
    }

    [Fact]
    public void Texture_keeps_the_header_size_and_format()
    {
        // Unequal sides make a swap of width and height show up.
        var t = UiTexture.FromEncoded(Jpeg(640, 480), "promo picture");
        Assert.Equal((640, 480, ImageFormat.Jpeg), (t.width, t.height, t.Format));
        // 4096 exceeds the 2048 limit, and the name passed in must lead the message so that the
        // failing picture can be identified.
        var ex = Assert.Throws<InvalidDataException>(() => UiTexture.FromEncoded(Png(4096, 10), "promo picture"));
        Assert.StartsWith("promo picture: ", ex.Message);
    }
}
