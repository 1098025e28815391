using Groundwork.Platform.Net;
using static Groundwork.Platform.Tests.Net.DownloadTesting;

namespace Groundwork.Platform.Tests.Net;

/// <summary>
/// content:// reads files under the content folder only. The fixture puts a secret beside the
/// folder and symbolic links that point out of it and within it.
/// </summary>
public sealed class ContentDownloadTests : IDisposable
{
    private readonly string _sandbox = Directory.CreateTempSubdirectory("groundwork-content-").FullName;
    private readonly string _root;

    public ContentDownloadTests()
    {
        // The content folder sits one level below the sandbox so that an address such as
        // ../outside/secret.txt names a file that really exists. A refusal therefore cannot be
        // confused with a plain missing file.
        _root = Path.Combine(_sandbox, "content");
        Directory.CreateDirectory(Path.Combine(_root, "promo"));
        File.WriteAllText(Path.Combine(_root, "promo", "feed.xml"), "<games/>");
        File.WriteAllBytes(Path.Combine(_root, "promo", "thumb.png"), TestPictures.SmallPng());
        // Twice the 1000-byte cap used by File_over_the_cap_is_refused.
        File.WriteAllBytes(Path.Combine(_root, "promo", "big.bin"), new byte[2000]);
        Directory.CreateDirectory(Path.Combine(_sandbox, "outside"));
        File.WriteAllText(Path.Combine(_sandbox, "outside", "secret.txt"), "secret");
        // This path begins with the same characters as the content folder's own path, so a bare
        // string-prefix comparison would count it as inside. Only a comparison that stops at a
        // directory separator rejects it.
        File.WriteAllText(Path.Combine(_sandbox, "content-sibling.txt"), "secret");

        // Here the link is a folder in the middle of the path and the last segment is an ordinary
        // file, so checking only the final file for a link would miss it.
        Directory.CreateSymbolicLink(Path.Combine(_root, "linked-out"), Path.Combine(_sandbox, "outside"));
        File.CreateSymbolicLink(Path.Combine(_root, "secret-link.txt"), Path.Combine(_sandbox, "outside", "secret.txt"));
        // A relative target is resolved from the link's own folder, so this leads to the sandbox's
        // outside folder.
        File.CreateSymbolicLink(Path.Combine(_root, "relative-link.txt"), "../outside/secret.txt");
        File.CreateSymbolicLink(Path.Combine(_root, "promo", "feed-alias.xml"), "feed.xml");
    }

    public void Dispose() => Directory.Delete(_sandbox, recursive: true);

    [Theory]
    [InlineData("content://promo/feed.xml", "<games/>")]
    [InlineData("CONTENT://promo/feed.xml", "<games/>")]
    [InlineData("content://promo/./feed.xml", "<games/>")]
    [InlineData("content://promo/feed-alias.xml", "<games/>")] // a link that stays inside is fine
    public async Task Reads_files_under_the_content_folder(string url, string expected)
    {
        using var downloader = NewDownloader(out _, _root);

        var download = await downloader.GetText(url).Finished();

        Assert.Null(download.Error);
        Assert.Equal(expected, download.Text);
        Assert.Equal(1f, download.Progress);
    }

    [Fact]
    public async Task Root_reached_through_a_link_still_reads()
    {
        // The root itself is a link here. If links were resolved for the file but not for the
        // root, the file would appear under content while the root stayed content-link, and the
        // read would be refused as leaving the folder.
        var linkedRoot = Path.Combine(_sandbox, "content-link");
        Directory.CreateSymbolicLink(linkedRoot, _root);
        using var downloader = NewDownloader(out _, linkedRoot);

        var download = await downloader.GetPicture("content://promo/thumb.png").Finished();

        Assert.Null(download.Error);
        Assert.Equal(new PictureInfo(PictureFormat.Png, 1, 1), download.PictureInfo);
    }

    [Theory]
    [InlineData("content://../outside/secret.txt", "content address '../outside/secret.txt' leaves the content folder")]
    [InlineData("content://promo/../../content-sibling.txt", "content address 'promo/../../content-sibling.txt' leaves the content folder")]
    [InlineData("content://linked-out/secret.txt", "content address 'linked-out/secret.txt' leaves the content folder")]
    [InlineData("content://secret-link.txt", "content address 'secret-link.txt' leaves the content folder")]
    [InlineData("content://relative-link.txt", "content address 'relative-link.txt' leaves the content folder")]
    [InlineData("content:///etc/passwd", "content address '/etc/passwd' must be relative to the content folder")]
    [InlineData("content://promo\\..\\..\\outside\\secret.txt", "content address 'promo\\..\\..\\outside\\secret.txt' has a forbidden character")]
    [InlineData("content://", "content address names no file")]
    [InlineData("content://promo/none.xml", "content file not found: promo/none.xml")]
    [InlineData("content://promo", "content file not found: promo")]
    public async Task Refuses_addresses_outside_the_folder_or_missing(string url, string expected)
    {
        using var downloader = NewDownloader(out _, _root);

        var download = await downloader.GetText(url).Finished();

        Assert.Equal(expected, download.Error);
        Assert.Empty(download.Bytes);
    }

    [Fact]
    public async Task File_over_the_cap_is_refused()
    {
        using var downloader = NewDownloader(out _, _root);

        var download = await downloader.GetText("content://promo/big.bin", maxBytes: 1000).Finished();

        Assert.Equal("content file promo/big.bin is larger than 1000 bytes", download.Error);
    }
}
