/*
 * Builds a complete PNG file in memory from the raw pixels of a TextureData. Encode writes the
 * signature, then the header, one chunk of compressed rows and an empty end chunk, with Chunk
 * framing each by its length and checksum. The checksum is worked out by Crc from a table that is
 * filled once, when the type is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Models;

/// <summary>Encodes RGBA pixels as a PNG, for the pictures of the models we write.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(TextureData picture)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);

        using var rows = new MemoryStream();
        using (var zlib = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = picture.Width * 4;
            for (var y = 0; y < picture.Height; y++)
            {
                // Each row carries its own filter byte, so the uncompressed stream is height *
                // (stride + 1) bytes: a 2x2 picture gives 2 * 9 = 18.
                zlib.WriteByte(0); // no filter
                zlib.Write(picture.Pixels, y * stride, stride);
            }
        }
        // The zlib stream must be disposed by now, because disposal writes its last block and
        // closing checksum into rows.
        Chunk(output, "IDAT", rows.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length, so the second call carries on from
        // the first one's result. For the empty IEND data it is that of the type alone.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
