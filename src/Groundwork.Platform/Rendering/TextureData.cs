namespace Groundwork.Platform.Rendering;

/// <summary>
/// RGBA8 pixels kept on the CPU, row 0 at the top; the window uploads them on first use. A picture
/// from a file (a model's texture) is kept encoded instead (<see cref="Encoded"/>) and decoded by the window.
/// </summary>
public sealed class TextureData
{
    public const int MaxSize = 2048;

    public TextureData(string name, int width, int height, byte[] rgba)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' is {width} x {height}; sides must be 1..{MaxSize}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' of {width} x {height} needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    private TextureData(string name, Net.PictureInfo picture, byte[] encoded)
    {
        Name = name;
        Width = picture.Width;
        Height = picture.Height;
        Pixels = [];
        Encoded = encoded;
        EncodedExtension = picture.FileExtension;
    }

    /// <summary>
    /// A PNG or JPEG whose header was read in managed code (<see cref="Net.PictureHeader"/>), so its
    /// size is known and within <see cref="MaxSize"/> before the native decoder ever sees it.
    /// </summary>
    public static TextureData FromPicture(string name, Net.PictureInfo picture, byte[] encoded) => new(name, picture, encoded);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Empty for an encoded picture.</summary>
    public byte[] Pixels { get; }

    /// <summary>The file's bytes of a picture decoded by the window (its extension: ".png" or ".jpg"), else null.</summary>
    public byte[]? Encoded { get; }
    public string EncodedExtension { get; } = "";

    /// <summary>Raised by <see cref="MarkChanged"/>; the GPU copy is refreshed when it differs.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Tileable value noise between two colours (ground, gravel), deterministic for a seed.</summary>
    public static TextureData Noise(int size, int cells, Color a, Color b, int seed = 1)
    {
        if (cells < 1 || size % cells != 0) throw new ArgumentOutOfRangeException(nameof(cells), cells, $"1 or more, dividing the size {size}");
        var lattice = new float[cells * cells];
        var state = (uint)(seed == 0 ? 1 : seed);
        for (var i = 0; i < lattice.Length; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            lattice[i] = (state >> 8) / 16777216f;
        }
        var px = new byte[size * size * 4];
        var step = size / cells;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var gx = (float)x / step;
            var gy = (float)y / step;
            int x0 = (int)gx % cells, y0 = (int)gy % cells;
            int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
            var fx = Smooth(gx - MathF.Floor(gx));
            var fy = Smooth(gy - MathF.Floor(gy));
            var top = lattice[y0 * cells + x0] + (lattice[y0 * cells + x1] - lattice[y0 * cells + x0]) * fx;
            var bottom = lattice[y1 * cells + x0] + (lattice[y1 * cells + x1] - lattice[y1 * cells + x0]) * fx;
            var c = Color.Lerp(a, b, top + (bottom - top) * fy);
            var i = (y * size + x) * 4;
            px[i] = Color.ToByte(c.R);
            px[i + 1] = Color.ToByte(c.G);
            px[i + 2] = Color.ToByte(c.B);
            px[i + 3] = Color.ToByte(c.A);
        }
        return new TextureData("noise", size, size, px);

        static float Smooth(float t) => t * t * (3f - 2f * t);
    }

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static TextureData Checker(int size, int cells, Color a, Color b)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), cells, "at least 1");
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var c = ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b;
            var i = (y * size + x) * 4;
            px[i] = Color.ToByte(c.R);
            px[i + 1] = Color.ToByte(c.G);
            px[i + 2] = Color.ToByte(c.B);
            px[i + 3] = Color.ToByte(c.A);
        }
        return new TextureData("checker", size, size, px);
    }
}
