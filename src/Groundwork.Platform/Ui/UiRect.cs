using System.Globalization;
using System.Numerics;

namespace Groundwork.Platform.Ui;

/// <summary>
/// An axis-aligned rectangle: (x, y) is the minimum corner. In UI screen space that is the
/// bottom-left corner (origin at the bottom-left of the screen, y up, pixels).
/// </summary>
public struct UiRect : IEquatable<UiRect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public UiRect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones, so touching rects never share a point.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public static UiRect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly bool Equals(UiRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is UiRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
}
