using Groundwork.Platform.Logging;
using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>
/// GPU textures of the UI's pictures, decoded from their checked bytes on first draw and
/// unloaded after a while unused (a downloaded picture replaced by the next one is freed).
/// A picture whose decoded size differs from its header, or that fails to decode, is dropped.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    private const double UnusedSeconds = 30.0;

    private readonly Log _log;
    private readonly Dictionary<UiTexture, Entry> _loaded = [];
    private readonly List<UiTexture> _expired = [];
    private double _lastSweep;

    private struct Entry
    {
        public Texture2D Texture;
        public double LastUsed;
    }

    public UiTextures(Log log) => _log = log;

    public int LoadedCount => _loaded.Count;

    public bool TryGet(UiTexture picture, double now, out Texture2D texture)
    {
        if (_loaded.TryGetValue(picture, out var entry))
        {
            entry.LastUsed = now;
            _loaded[picture] = entry;
            texture = entry.Texture;
            return true;
        }
        texture = default;
        if (picture.DecodeFailed || !Decode(picture, out texture)) return false;
        _loaded[picture] = new Entry { Texture = texture, LastUsed = now };
        return true;
    }

    /// <summary>Unloads textures not drawn for a while (checked every few seconds).</summary>
    public void Sweep(double now)
    {
        if (now - _lastSweep < 5.0) return;
        _lastSweep = now;
        foreach (var (picture, entry) in _loaded)
            if (now - entry.LastUsed > UnusedSeconds) _expired.Add(picture);
        foreach (var picture in _expired)
        {
            Raylib.UnloadTexture(_loaded[picture].Texture);
            _loaded.Remove(picture);
        }
        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _loaded.Values) Raylib.UnloadTexture(entry.Texture);
        _loaded.Clear();
    }

    private bool Decode(UiTexture picture, out Texture2D texture)
    {
        texture = default;
        var image = Raylib.LoadImageFromMemory(picture.Info.FileExtension, picture.Bytes);
        if (!Raylib.IsImageValid(image))
        {
            Fail(picture, "the decoder refused it");
            return false;
        }
        if (image.Width != picture.width || image.Height != picture.height)
        {
            Raylib.UnloadImage(image);
            Fail(picture, $"it decoded to {image.Width}x{image.Height}, not the {picture.width}x{picture.height} of its header");
            return false;
        }
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            Fail(picture, "the GPU texture could not be made");
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp); // no bleed from the opposite edge
        return true;
    }

    private void Fail(UiTexture picture, string why)
    {
        _log.Warn($"ui: picture {picture} not shown: {why}");
        picture.MarkDecodeFailed();
    }
}
