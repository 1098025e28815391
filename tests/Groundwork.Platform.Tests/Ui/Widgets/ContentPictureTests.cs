using Groundwork.Platform.Hosting;
using Groundwork.Platform.Tests.Content;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Widgets;

namespace Groundwork.Platform.Tests.Ui.Widgets;

public sealed class ContentPictureTests : IDisposable
{
    // A whole 2x1 PNG: the header is all the checks read.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAAEUlEQVR4nGP4z8DwHwQZGBgAJ/kE/Bk1xYMAAAAASUVORK5CYII=");

    private readonly ContentFolder _folder = new();
    // A real picture beside the content folder: reaching it must still be refused.
    private const string OutsideName = "gw-picture-outside-content.png";
    private readonly string _outside;

    public ContentPictureTests()
    {
        // The folder must exist first, since the file writes below do not create it.
        Directory.CreateDirectory(Path.Combine(_folder.Root, "pictures"));
        File.WriteAllBytes(Path.Combine(_folder.Root, "pictures", "badge.png"), Png);
        File.WriteAllText(Path.Combine(_folder.Root, "pictures", "notes.png"), "not a picture");
        // Sits in the parent of the content root, exactly where the addresses with ".." lead.
        // Because the file exists, a refusal there cannot be mistaken for a missing file.
        _outside = Path.Combine(Path.GetDirectoryName(_folder.Root)!, OutsideName);
        File.WriteAllBytes(_outside, Png);
    }

    public void Dispose()
    {
        _folder.Dispose();
        try
        {
            // Deleting a file that is already gone does not throw, so the catch is for one that is
            // in use.
            File.Delete(_outside);
        }
        catch (IOException)
        {
            // Another test run may hold the same file; a leftover copy in the temp folder is harmless.
        }
    }

    /// <summary>
    /// In the scene text, doubled braces insert a value and single ones are plain JSON. The frame
    /// after loading has to run before the tests look at the picture or the log.
    /// </summary>
    private HeadlessHost Load(string component, string address)
    {
        _folder.Scene("Pictures", $$"""
            { "nodes": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Badge", "components": [ { "type": "{{component}}" }, { "type": "ContentPicture", "address": "{{address}}" } ] } ] } ] }
            """);
        var host = new HeadlessHost(_folder.Source());
        Assert.True(host.Engine.Scenes.LoadSceneNow("Pictures"));
        host.Frame();
        return host;
    }

    [Theory]
    [InlineData("RawImage")]
    [InlineData("Image")]
    public void A_picture_under_the_content_folder_is_shown_on_the_raw_image_or_as_the_image_sprite(string component)
    {
        var host = Load(component, "content://pictures/badge.png");
        var badge = host.Engine.Scenes.FindNode("/Canvas/Badge")!;
        var picture = badge.GetComponent<ContentPicture>()!.picture;

        Assert.Empty(host.LogLines);
        Assert.NotNull(picture);
        Assert.Equal((2, 1), (picture.width, picture.height));
        // The two widgets keep the picture in different places: RawImage as its texture, Image
        // inside a sprite. The check is for the same object, so an equal copy would fail.
        var shown = component == "RawImage" ? badge.GetComponent<RawImage>()!.texture : badge.GetComponent<Image>()!.sprite?.picture;
        Assert.Same(picture, shown);
    }

    [Theory]
    [InlineData("content://pictures/missing.png", "content file not found")]
    [InlineData("content://../" + OutsideName, "leaves the content folder")]
    [InlineData("content://pictures/../../" + OutsideName, "leaves the content folder")]
    [InlineData("content:///etc/hostname", "must be relative to the content folder")]
    [InlineData("https://example.com/badge.png", "only content:// addresses are read here")]
    [InlineData("content://pictures/notes.png", "not a PNG or JPEG")]
    public void A_bad_address_or_file_is_logged_with_the_node_and_shows_nothing(string address, string expected)
    {
        var host = Load("RawImage", address);
        var badge = host.Engine.Scenes.FindNode("/Canvas/Badge")!;
        Assert.Null(badge.GetComponent<RawImage>()!.texture);
        // Exactly one line is expected, so an extra message fails the case as surely as a missing
        // one.
        var line = Assert.Single(host.LogLines);
        Assert.StartsWith($"ContentPicture on '/Canvas/Badge': '{address}': ", line);
        Assert.Contains(expected, line);
    }
}
