using Groundwork.Platform.Hosting;
using Groundwork.Platform.Net;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Ads.Overlay;

/// <summary>Pictures of picture creatives, read once from content/ through the checked picture download.</summary>
internal sealed class CreativePictures(Engine engine)
{
    private readonly Dictionary<string, Download> _downloads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiTexture?> _textures = new(StringComparer.Ordinal);

    /// <summary>The picture once it has arrived; null before, for procedural creatives, and when it failed.</summary>
    public UiTexture? For(AdCreative creative)
    {
        if (creative.Kind != AdCreativeKind.Picture || creative.PicturePath is not { } path) return null;
        if (_textures.TryGetValue(path, out var texture)) return texture;
        if (!_downloads.TryGetValue(path, out var download))
        {
            if (!engine.CanDownload) return null;
            _downloads[path] = download = engine.Downloader.GetPicture("content://" + path);
        }
        if (!download.IsDone) return null;
        UiTexture? made = null;
        var error = download.Error;
        if (error is null && !UiTexture.TryCreate(download.Bytes, out made, out error)) made = null;
        if (made is null) engine.Log.Warn($"ad creative '{creative.Id}': picture '{path}' not shown: {error}");
        _textures[path] = made;
        return made;
    }
}
