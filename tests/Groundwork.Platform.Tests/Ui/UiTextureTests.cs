/*
 * Checks which encoded pictures UiTexture accepts, using byte arrays built in memory. Each case
 * goes through TryCreate, and a refused one also through FromEncoded, which must throw with the
 * caller's label in front of the message.
 */
using System.Buffers.Binary;
using Groundwork.Platform.Net;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class UiTextureTests
{
    /// <summary>
    /// Writes just the signature and the start of the header, leaving the rest zero, so a case can
    /// declare any size without pixel data. The length must be at least 24 to hold the height.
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

    /// <summary>
    /// A null error means the picture is accepted. Each oversized case breaks one limit only:
    /// 16000×16000 in 64 bytes, or 10×10 in too many bytes.
    /// </summary>
    public static TheoryData<string, byte[], string?> Cases => new()
    {
        { "small png", Png(512, 256), null },
        { "declares 16000x16000", Png(16000, 16000), "larger than" },
        { "over 2 MB", Png(10, 10, UiTexture.MaxBytes + 1), "over the limit" },
        { "not a picture", "GIF89a\0\0\0\0"u8.ToArray(), "not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]   // a 2 MB case: serialising it at discovery cost seconds
    public void Texture_is_made_only_from_small_checked_pictures(string because, byte[] bytes, string? error)
    {
        var ok = UiTexture.TryCreate(bytes, out var texture, out var message);
        Assert.True(ok == (error is null), because + ": " + message);
        if (error is not null)
        {
            Assert.Contains(error, message);
            var ex = Assert.Throws<InvalidDataException>(() => UiTexture.FromEncoded(bytes, "promo picture"));
            Assert.StartsWith("promo picture: ", ex.Message);
        }
        else
        {
            // These numbers belong to the one accepted case; another with a different size needs
            // its own expectation.
            Assert.Equal((512, 256, PictureFormat.Png), (texture.width, texture.height, texture.Format));
        }
    }
}
