/*
 * Saves a header and its input track as one checksummed binary file, and rebuilds both from such a
 * file. Write encodes the two halves in memory, hashes them and writes them out; Read loads the
 * bytes and hands them to Decode, which walks them front to back with a running offset. The
 * encoders and decoders are mirror images that share only the order of their fields, so a change
 * to one side needs the same change on the other. No state is kept between calls. Decode failures
 * surface as ReplayFileException, while Write lets I/O errors through to its caller.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Timing;

namespace Groundwork.Game.Replays;

/// <summary>
/// A recorded run on disk. Layout (little-endian): the mark "GWREPLAY", a version (u16), the
/// header's length (u32) and the header, the body's length (u32), a SHA-256 over header and body,
/// then the body: the axis names and the input frames, Brotli-compressed. Written to a temporary
/// file, flushed to the disk and renamed over the old one, so a crash leaves the old file or the
/// new one, never half of either. Reading checks everything before anything plays it and refuses
/// with a <see cref="ReplayFileException"/> that says what is wrong and where.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".replay";
    /// <summary>
    /// Decode accepts this number only, so a change to the layout or to the order of fields needs a
    /// new one; files with the old number are then refused rather than misread.
    /// </summary>
    public const ushort Version = 1;

    /// <summary>A replay file larger than this is no replay of ours (compressed input of a very long run is a few MB).</summary>
    public const long MaxFileBytes = 64L << 20;

    private static readonly byte[] Mark = "GWREPLAY"u8.ToArray();
    /// <summary>
    /// Checked while the length is still unsigned, which makes the later casts to int exact.
    /// </summary>
    private const int MaxHeaderBytes = 4096;
    /// <summary>
    /// SHA-256 gives 256 bits, which is 32 bytes.
    /// </summary>
    private const int ChecksumBytes = 32;
    private const int MaxAxisNames = 1024;

    /// <summary>
    /// The folder must already exist; BestRuns.Offer creates it first and also catches the I/O
    /// errors thrown here.
    /// </summary>
    public static void Write(string path, ReplayHeader header, InputTrack track)
    {
        // Both halves are encoded before a file is opened, so an encoding failure touches nothing
        // on disk.
        var headerBytes = EncodeHeader(header);
        var body = EncodeBody(track);
        var checksum = Checksum(headerBytes, body);
        // The temporary file sits beside the target, so the rename stays within one folder. One
        // left by a failed write is overwritten next time, through FileMode.Create.
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // One buffer serves all three numbers, so each must be written out before the next is
            // put in. The version uses only its first two bytes; a header length of 300 becomes 2C
            // 01 00 00.
            Span<byte> number = stackalloc byte[4];
            file.Write(Mark);
            BinaryPrimitives.WriteUInt16LittleEndian(number, Version);
            file.Write(number[..2]);
            BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)headerBytes.Length);
            file.Write(number);
            file.Write(headerBytes);
            BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)body.Length);
            file.Write(number);
            file.Write(checksum);
            file.Write(body);
            file.Flush(flushToDisk: true);
        }
        // Runs after the using block has closed the file, which was opened with FileShare.None and
        // could otherwise block the move.
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads only the header (the body is checked too: a header is only believed with its body intact).</summary>
    public static ReplayHeader ReadHeader(string path) => Read(path).Header;

    /// <summary>Reads and checks a whole replay file.</summary>
    /// <exception cref="ReplayFileException">Missing, unreadable, not a replay, another version, truncated, damaged or altered.</exception>
    public static (ReplayHeader Header, InputTrack Track) Read(string path)
    {
        byte[] bytes;
        try
        {
            // The size is checked before loading, so an oversized file is never read into memory.
            // The exception thrown for it is not an IOException and passes the catch filter below
            // unchanged.
            var size = new FileInfo(path).Length;
            if (size > MaxFileBytes) throw new ReplayFileException(path, $"is {size} bytes, more than any replay ({MaxFileBytes >> 20} MB)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(path, ex is FileNotFoundException or DirectoryNotFoundException ? "does not exist" : "cannot be read: " + ex.Message);
        }
        return Decode(path, bytes);
    }

    /// <summary>
    /// Works on bytes alone; the path serves only the messages. The order matters: each length is
    /// checked before it is used to slice, and the checksum is verified before either half is
    /// parsed.
    /// </summary>
    internal static (ReplayHeader Header, InputTrack Track) Decode(string path, byte[] bytes)
    {
        if (bytes.Length < Mark.Length || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayFileException(path, "is not a replay file (no GWREPLAY mark at byte 0)");
        var at = Mark.Length;
        Need(path, bytes, at, 2, "the version");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        if (version != Version) throw new ReplayFileException(path, $"is a version {version} replay; this game plays version {Version} (byte {at})");
        at += 2;
        Need(path, bytes, at, 4, "the header length");
        var headerLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
        if (headerLength > MaxHeaderBytes) throw new ReplayFileException(path, $"declares a header of {headerLength} bytes at byte {at} (at most {MaxHeaderBytes})");
        at += 4;
        Need(path, bytes, at, (int)headerLength, "the header");
        var header = bytes.AsSpan(at, (int)headerLength);
        at += (int)headerLength;
        Need(path, bytes, at, 4 + ChecksumBytes, "the body length and checksum");
        var bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
        at += 4;
        var checksum = bytes.AsSpan(at, ChecksumBytes);
        at += ChecksumBytes;
        // An int compared with a uint is widened to long, so a declared length of 4,000,000,000
        // does not wrap to a negative number. Past this check and the next, the length equals
        // exactly what remains, so the cast to int below is exact.
        if (bytes.Length - at < bodyLength)
            throw new ReplayFileException(path, $"is truncated: the body of {bodyLength} bytes starting at byte {at} ends at byte {bytes.Length}");
        if (bytes.Length - at > bodyLength)
            throw new ReplayFileException(path, $"has {bytes.Length - at - bodyLength} bytes after its body (which ends at byte {at + bodyLength})");
        var body = bytes.AsSpan(at, (int)bodyLength);
        if (!Checksum(header, body).AsSpan().SequenceEqual(checksum))
            throw new ReplayFileException(path, $"is damaged or altered: the checksum at byte {at - ChecksumBytes} does not match its header and body");

        // The header starts at byte 14: 8 of mark, 2 of version and 4 of length. By now the
        // running offset stands at the first byte of the body, which is what DecodeBody reports.
        var decoded = DecodeHeader(path, header, Mark.Length + 6);
        var track = DecodeBody(path, body.ToArray(), decoded.FrameCount, at);
        return (decoded, track);
    }

    private static void Need(string path, byte[] bytes, int at, int count, string what)
    {
        // Subtracting rather than adding count to the offset keeps the test free of overflow.
        // Ending exactly after the field is allowed.
        if (bytes.Length - at < count) throw new ReplayFileException(path, $"is truncated: it ends at byte {bytes.Length}, inside {what} (byte {at})");
    }

    private static byte[] Checksum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> body)
    {
        // Hashes the two spans as if they were joined, without copying them; header first, in
        // Write and Decode alike.
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(header);
        sha.AppendData(body);
        return sha.GetHashAndReset();
    }

    /// <summary>
    /// The order and width of these writes are the header format, and DecodeHeader reads them back
    /// one by one. Strings carry their own length prefix. The recording time keeps whole seconds
    /// only and comes back as UTC.
    /// </summary>
    private static byte[] EncodeHeader(ReplayHeader h)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(h.Level);
            w.Write(h.ContentIdentity);
            w.Write(h.FrameCount);
            w.Write(h.FinalStateHash);
            w.Write(h.Result.Seconds);
            w.Write(h.Result.Faults);
            w.Write(h.Result.Stars);
            w.Write(h.ScreenWidth);
            w.Write(h.ScreenHeight);
            var c = h.StartClock;
            w.Write(c.Time);
            w.Write(c.UnscaledTime);
            w.Write(c.Accumulator);
            w.Write(c.TimeScale);
            w.Write(c.FrameCount);
            w.Write(c.FixedStepCount);
            w.Write(h.RecordedAt.ToUnixTimeSeconds());
        }
        return stream.ToArray();
    }

    private static ReplayHeader DecodeHeader(string path, ReadOnlySpan<byte> bytes, int offset)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8);
            // Arguments are evaluated in the order written, so this list must follow EncodeHeader,
            // whatever the names say.
            var header = new ReplayHeader(
                Level: r.ReadString(),
                ContentIdentity: r.ReadString(),
                FrameCount: r.ReadInt32(),
                FinalStateHash: r.ReadUInt64(),
                Result: new RunResult(r.ReadSingle(), r.ReadInt32(), r.ReadInt32()),
                ScreenWidth: r.ReadInt32(),
                ScreenHeight: r.ReadInt32(),
                StartClock: new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadInt64(), r.ReadInt64()),
                RecordedAt: DateTimeOffset.FromUnixTimeSeconds(r.ReadInt64()));
            // The fields must use up the header exactly. With a header of 100 bytes whose fields
            // take 92, the message reports 8 unknown bytes at byte 106 (14 + 92).
            if (r.BaseStream.Position != bytes.Length) throw new ReplayFileException(path, $"has {bytes.Length - r.BaseStream.Position} unknown bytes at the end of its header (byte {offset + r.BaseStream.Position})");
            // A run of zero frames is accepted, but a screen side of zero is not: ReplayRun
            // divides by both to scale the pointer.
            if (header.Level.Length == 0 || header.FrameCount < 0 || header.ScreenWidth <= 0 || header.ScreenHeight <= 0 || !double.IsFinite(header.StartClock.Accumulator))
                throw new ReplayFileException(path, $"has a header that makes no sense (level '{header.Level}', {header.FrameCount} frames, screen {header.ScreenWidth}x{header.ScreenHeight})");
            return header;
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or ArgumentOutOfRangeException or DecoderFallbackException)
        {
            throw new ReplayFileException(path, $"has a header that does not read (from byte {offset}): {ex.Message}");
        }
    }

    private static byte[] EncodeBody(InputTrack track)
    {
        // The writer and the Brotli stream must be closed before ToArray, because closing them
        // writes the last compressed bytes; leaveOpen keeps the memory stream out of that.
        using var stream = new MemoryStream();
        using (var brotli = new BrotliStream(stream, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
        {
            w.Write(track.AxisNames.Count);
            foreach (var name in track.AxisNames) w.Write(name);
            // The byte count of the input, not its frame count, which only the header holds and
            // DecodeBody is given.
            w.Write(track.Length);
            w.Write(track.Bytes);
        }
        return stream.ToArray();
    }

    private static InputTrack DecodeBody(string path, byte[] body, int frameCount, int offset)
    {
        try
        {
            using var r = new BinaryReader(new BrotliStream(new MemoryStream(body), CompressionMode.Decompress), Encoding.UTF8);
            var count = r.ReadInt32();
            // Both declared sizes in the body are limited before anything of that size is
            // allocated.
            if (count is < 0 or > MaxAxisNames) throw new ReplayFileException(path, $"names {count} axes in its body (byte {offset})");
            var names = new string[count];
            for (var i = 0; i < count; i++) names[i] = r.ReadString();
            var length = r.ReadInt32();
            if (length is < 0 or > InputTrack.MaxBytes) throw new ReplayFileException(path, $"declares {length} bytes of input in its body (byte {offset})");
            var frames = r.ReadBytes(length);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so
            // the length is compared here.
            if (frames.Length != length) throw new ReplayFileException(path, $"has a body whose input ends after {frames.Length} of {length} bytes (byte {offset})");
            // A decompressing stream has no usable Position, so the end is proved by trying to
            // read one more byte; -1 means there is none.
            if (r.BaseStream.ReadByte() != -1) throw new ReplayFileException(path, $"has more in its body than its input (byte {offset})");
            return InputTrack.FromBytes(names, frames, frameCount);
        }
        catch (InputTrackException ex)
        {
            throw new ReplayFileException(path, $"has input that does not play (body at byte {offset}): {ex.Message}");
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or FormatException or DecoderFallbackException)
        {
            // Offsets in these messages give where the compressed body starts, since a place in
            // the decompressed data has no byte of its own in the file.
            throw new ReplayFileException(path, $"has a body that does not decompress (byte {offset}): {ex.Message}");
        }
    }
}

/// <summary>A replay file that cannot be played; the message names the file, what is wrong and where.</summary>
public sealed class ReplayFileException(string path, string problem) : Exception($"replay '{path}' {problem}")
{
    /// <summary>
    /// The path as given by the thrower; the message puts it before the problem, which is therefore
    /// worded to read on from it, as in "is truncated".
    /// </summary>
    public string Path { get; } = path;
}
