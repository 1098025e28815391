/*
 * Turns the path part of a content address into the bytes of a file under one root folder.
 * ReadAsync calls Resolve first, which refuses bad spellings by text and then checks where the
 * path really leads once links are followed. Refusals, missing files and oversized files are
 * thrown as DownloadFailure.
 */
namespace Groundwork.Platform.Net;

/// <summary>Reads <c>content://</c> addresses: files under the content folder and nowhere else.</summary>
internal sealed class ContentFiles
{
    private readonly string _root;

    public ContentFiles(string root)
    {
        // The root is resolved too, since Resolve compares it with real paths; if the folder were
        // reached through a link, its own files would otherwise count as outside.
        _root = RealPath.Resolve(root);
    }

    public async Task<byte[]> ReadAsync(string relative, int maxBytes, CancellationToken token)
    {
        var path = Resolve(relative);
        var file = new FileInfo(path);
        if (!file.Exists) throw new DownloadFailure($"content file not found: {relative}");
        if (file.Length > maxBytes) throw new DownloadFailure($"content file {relative} is larger than {maxBytes} bytes");
        var bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
        // The file can grow between the length check and the read, so the cap is applied again to
        // what was read.
        if (bytes.Length > maxBytes) throw new DownloadFailure($"content file {relative} is larger than {maxBytes} bytes");
        return bytes;
    }

    /// <summary>The real path of a content address, or a failure when it would leave the content folder.</summary>
    public string Resolve(string relative)
    {
        if (relative.Length == 0) throw new DownloadFailure("content address names no file");
        if (relative.Contains('\0') || relative.Contains('\\'))
            throw new DownloadFailure($"content address {DisplayText.Quote(relative)} has a forbidden character");
        if (relative.StartsWith('/') || Path.IsPathRooted(relative))
            throw new DownloadFailure($"content address {DisplayText.Quote(relative)} must be relative to the content folder");
        // Whole segments are compared: "a..b" passes, while "a/../b" is refused although it would
        // stay inside.
        if (Array.IndexOf(relative.Split('/'), "..") >= 0)
            throw Escapes(relative);

        var real = RealPath.Resolve(Path.Join(_root, relative));
        if (!RealPath.IsInside(real, _root)) throw Escapes(relative);
        return real;
    }

    private static DownloadFailure Escapes(string relative) =>
        new($"content address {DisplayText.Quote(relative)} leaves the content folder");
}
