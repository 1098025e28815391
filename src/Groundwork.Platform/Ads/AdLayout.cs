namespace Groundwork.Platform.Ads;

/// <summary>Where a banner or native view sits on a screen of a given size.</summary>
public static class AdLayout
{
    /// <summary>Height of a full-width banner in points for a screen this many points high.</summary>
    public static int FullWidthHeight(float screenHeightPoints) => screenHeightPoints switch
    {
        <= 400f => 32,
        <= 720f => 50,
        _ => 90,
    };

    /// <summary>The view's rectangle in pixels; <paramref name="density"/> is pixels per point.</summary>
    public static ScreenRect Place(AdSize size, AdPosition position, float screenWidth, float screenHeight, float density = 1f)
    {
        if (!(density > 0f) || !float.IsFinite(density)) density = 1f;
        float w, h;
        if (size.IsFullWidth)
        {
            w = screenWidth;
            h = FullWidthHeight(screenHeight / density) * density;
        }
        else
        {
            w = size.Width * density;
            h = size.Height * density;
        }
        var centreX = (screenWidth - w) / 2f;
        var centreY = (screenHeight - h) / 2f;
        var right = screenWidth - w;
        var bottom = screenHeight - h;
        var (x, y) = position switch
        {
            AdPosition.Top => (centreX, 0f),
            AdPosition.Bottom => (centreX, bottom),
            AdPosition.TopLeft => (0f, 0f),
            AdPosition.TopRight => (right, 0f),
            AdPosition.BottomLeft => (0f, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (centreX, centreY),
        };
        return new ScreenRect(x, y, w, h);
    }
}
