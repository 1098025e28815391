using Raylib_cs;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>GPU copies of CPU textures, uploaded on first use and refreshed after <see cref="TextureData.MarkChanged"/>.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<TextureData, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(TextureData data)
    {
        if (_textures.TryGetValue(data, out var entry))
        {
            if (entry.Version == data.Version) return entry.Texture;
            Raylib.UnloadTexture(entry.Texture);
        }
        Texture2D texture;
        fixed (byte* px = data.Pixels)
        {
            var image = new Image
            {
                Data = px,
                Width = data.Width,
                Height = data.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[data] = (texture, data.Version);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
