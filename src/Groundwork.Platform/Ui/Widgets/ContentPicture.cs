using Groundwork.Platform.Content;
using Groundwork.Platform.Net;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui.Widgets;

/// <summary>
/// Shows a PNG or JPEG shipped under the content folder (<see cref="address"/>, a
/// <c>content://</c> address) on the raw image of its node, or as the sprite of its image. The
/// file is read once when the component wakes; an address outside the content folder, a missing
/// file or bytes that are not a picture are logged with the node's path and nothing is shown.
/// </summary>
public sealed class ContentPicture : Component
{
    public const string Scheme = "content://";

    public string address = "";

    /// <summary>The picture read, or null when reading failed.</summary>
    public UiTexture? picture { get; private set; }

    protected internal override void Awake()
    {
        var engine = Engine;
        if (engine is null) return;
        if (!TryRead(out var bytes, out var error) || !UiTexture.TryCreate(bytes, out var texture, out error))
        {
            engine.Log.Error($"ContentPicture on '{Node.Path}': {DisplayText.Quote(address)}: {error}");
            return;
        }
        picture = texture;
        if (Node.GetComponent<RawImage>() is { } raw) raw.texture = texture;
        else if (Node.GetComponent<Image>() is { } image) image.sprite = Sprite.FromPicture(texture, address);
        else engine.Log.Error($"ContentPicture on '{Node.Path}': the node has no RawImage or Image to show the picture");
    }

    private bool TryRead(out byte[] bytes, out string error)
    {
        bytes = [];
        if (!address.StartsWith(Scheme, StringComparison.Ordinal))
        {
            error = $"only {Scheme} addresses are read here";
            return false;
        }
        if (Engine!.Scenes.Source is not ContentSceneSource source)
        {
            error = "the scenes do not come from a content folder";
            return false;
        }
        try
        {
            var path = new ContentFiles(source.Paths.Root).Resolve(address[Scheme.Length..]);
            using var file = File.OpenRead(path);
            if (file.Length > UiTexture.MaxBytes)
            {
                error = $"file is {file.Length} bytes, over the limit of {UiTexture.MaxBytes}";
                return false;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            error = "";
            return true;
        }
        catch (DownloadFailure ex)
        {
            error = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex is FileNotFoundException or DirectoryNotFoundException ? "content file not found" : ex.Message;
        }
        return false;
    }
}
