/*
 * Checks PictureHeader.TryRead on byte arrays that TestPictures assembles, with no network or
 * files involved. One table lists headers whose format and size must be read, the other lists
 * broken or oversized ones with the exact message each must give. A final test passes a smaller
 * size limit than the default.
 */
using Groundwork.Platform.Net;
using static Groundwork.Platform.Tests.Net.TestPictures;

namespace Groundwork.Platform.Tests.Net;

public class PictureHeaderTests
{
    /// <summary>
    /// Columns are case name, data, format, width and height. The 2048x2048 row shows that the
    /// default limit is inclusive; its counterpart in Rejected is one pixel wider.
    /// </summary>
    public static TheoryData<string, byte[], PictureFormat, int, int> Accepted => new()
    {
        { "real 1x1 png", SmallPng(), PictureFormat.Png, 1, 1 },
        { "png at the limit", PngDeclaring(2048, 2048), PictureFormat.Png, 2048, 2048 },
        { "baseline jpeg after APP0", Jpeg(App0(), Frame(0xC0, 640, 480)), PictureFormat.Jpeg, 640, 480 },
        { "progressive jpeg", Jpeg(Frame(0xC2, 300, 200)), PictureFormat.Jpeg, 300, 200 },
        { "jpeg with fill bytes before a marker", Jpeg([0xFF, 0xFF, 0xFF], App0(), Frame(0xC0, 16, 8)), PictureFormat.Jpeg, 16, 8 },
        // A DHT segment (C4) sits among the SOF markers but is no frame header; its bytes would read as 0x0102 x 0x0304.
        { "huffman table before the frame", Jpeg(Segment(0xC4, 0, 1, 2, 3, 4, 5, 6, 7), Frame(0xC0, 20, 10)), PictureFormat.Jpeg, 20, 10 },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_size_of_well_formed_headers(string name, byte[] data, PictureFormat format, int width, int height)
    {
        Assert.True(PictureHeader.TryRead(data, out var info, out var error), $"{name}: {error}");
        Assert.Equal(new PictureInfo(format, width, height), info);
    }

    /// <summary>
    /// The 0x8000_0000 row must be reported as 2147483648: read as a signed number it would be
    /// negative and pass under the limit. Cutting the PNG to 20 bytes keeps the signature, chunk
    /// length, chunk type and width but loses the height. The tEXt row replaces only bytes 12 to
    /// 15, the type of the first chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Rejected => new()
    {
        { "png declaring 16000x16000", PngDeclaring(16000, 16000), "picture 16000x16000 is larger than the 2048x2048 limit" },
        { "png one pixel too wide", PngDeclaring(2049, 1), "picture 2049x1 is larger than the 2048x2048 limit" },
        { "png width above 2^31", PngDeclaring(0x8000_0000, 1), "picture 2147483648x1 is larger than the 2048x2048 limit" },
        { "png of zero width", PngDeclaring(0, 5), "PNG declares an empty picture (0x5)" },
        { "png cut inside IHDR", SmallPng()[..20], "PNG header truncated" },
        { "png starting with another chunk", [.. SmallPng()[..12], .. "tEXt"u8.ToArray(), .. SmallPng()[16..]], "PNG does not start with a valid IHDR chunk" },
        { "jpeg too large", Jpeg(Frame(0xC0, 4000, 3000)), "picture 4000x3000 is larger than the 2048x2048 limit" },
        { "jpeg of zero height", Jpeg(Frame(0xC0, 100, 0)), "JPEG declares an empty picture (100x0)" },
        { "jpeg ending before a frame", Jpeg(App0(), EndOfImage), "JPEG ends before its frame header" },
        { "jpeg scan before frame", Jpeg(App0(), StartOfScan), "JPEG scan data starts before its frame header" },
        { "jpeg cut inside a segment length", Jpeg(App0())[..5], "JPEG header truncated" },
        { "jpeg cut inside the frame", Jpeg(Frame(0xC0, 64, 64))[..8], "JPEG header truncated" },
        { "jpeg whose segments run past the end", Jpeg(Segment(0xE1, new byte[10])[..6]), "JPEG header truncated" },
        { "jpeg with junk where a marker belongs", Jpeg([0x12, 0x34]), "JPEG marker expected at byte 2" },
        { "jpeg with a segment length below 2", Jpeg([0xFF, 0xE0, 0x00, 0x01]), "JPEG segment length 1 is invalid at byte 4" },
        { "gif", "GIF89a"u8.ToArray(), "not a PNG or JPEG picture" },
        { "empty", [], "not a PNG or JPEG picture" },
    };

    /// <summary>
    /// Byte positions in the JPEG messages count from the start of the data. The start marker fills
    /// bytes 0 and 1, so junk right after it is reported at byte 2, and the length following a
    /// marker at bytes 2 and 3 is reported at byte 4. A segment length includes its own two bytes,
    /// which makes 1 impossible.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rejected))]
    public void Rejects_with_a_clear_reason(string name, byte[] data, string expected)
    {
        Assert.False(PictureHeader.TryRead(data, out _, out var error), name);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Limit_can_be_lowered()
    {
        // Only the width breaks the limit here, as 256 is still allowed for the height. The
        // message must quote the lowered limit, not the default.
        Assert.False(PictureHeader.TryRead(PngDeclaring(512, 256), out _, out var error, maxSide: 256));
        Assert.Equal("picture 512x256 is larger than the 256x256 limit", error);
    }
}
