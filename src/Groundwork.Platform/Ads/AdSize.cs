namespace Groundwork.Platform.Ads;

/// <summary>
/// Size of a banner or native view in density-independent points. A full-width size takes the
/// screen's width and a height picked from the screen's height (see <see cref="AdLayout"/>).
/// </summary>
public readonly record struct AdSize(int Width, int Height, bool IsFullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(0, 0, IsFullWidth: true);

    public override string ToString() => IsFullWidth ? "full width" : $"{Width}x{Height}";
}
