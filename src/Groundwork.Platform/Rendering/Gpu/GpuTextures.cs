/*
 * Keeps one GPU texture per TextureData instance, keyed by reference. Get returns the stored copy
 * while its version matches the data's, and otherwise unloads it and builds a new one from raw
 * pixels or an encoded picture. EndFrame advances the frame count that Get stamps on entries and
 * sweeps out idle ones, so it has to run once per frame.
 */
using Raylib_cs;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>GPU copies of CPU textures, uploaded on first use, refreshed after <see cref="TextureData.MarkChanged"/>, unloaded when long unused.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<TextureData, (Texture2D Texture, int Version, long LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureData> _stale = [];
    private long _frame;

    public Texture2D Get(TextureData data)
    {
        if (_textures.TryGetValue(data, out var entry))
        {
            if (entry.Version == data.Version)
            {
                // The entry is a tuple held by value, so a new stamp means writing it back; the
                // check limits that to once per frame.
                if (entry.LastUsed != _frame) _textures[data] = (entry.Texture, entry.Version, _frame);
                return entry.Texture;
            }
            Raylib.UnloadTexture(entry.Texture);
        }
        var texture = data.Encoded is null ? Upload(data) : Decode(data);
        // The smaller levels must exist before the trilinear filter is set, since it blends
        // between them.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[data] = (texture, data.Version, _frame);
        return texture;
    }

    private static Texture2D Upload(TextureData data)
    {
        // Pins the managed array while Raylib reads it. The image only borrows this memory, so it
        // must not go to UnloadImage.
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
            return Raylib.LoadTextureFromImage(image);
        }
    }

    // A picture that does not decode to the size its header gave is drawn white, and not tried again.
    private static Texture2D Decode(TextureData data)
    {
        var image = Raylib.LoadImageFromMemory(data.EncodedExtension, data.Encoded!);
        if (!Raylib.IsImageValid(image) || image.Width != data.Width || image.Height != data.Height)
        {
            // A valid picture of the wrong size still owns native memory, which must be freed
            // before the variable is overwritten.
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
            image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texture = Raylib.LoadTextureFromImage(image);
        // The decoded pixels belong to this method and are no longer needed once uploaded.
        Raylib.UnloadImage(image);
        return texture;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        // The sweep runs every 120 frames, so a copy goes 601 to 720 frames after its last use:
        // one stamped at frame 0 survives the sweep at 600 and is unloaded at 720.
        foreach (var (data, entry) in _textures)
            if (_frame - entry.LastUsed > GpuMeshes.IdleFrames) _stale.Add(data);
        foreach (var data in _stale)
        {
            Raylib.UnloadTexture(_textures[data].Texture);
            _textures.Remove(data);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (t, _, _) in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
