namespace Groundwork.Platform.Ui;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Corners kept at their size while the middle stretches (a rounded panel keeps its corner radius).</summary>
    Sliced,

    /// <summary>Only the part given by fillAmount, fillMethod and fillOrigin is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: for Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
public static class FillOrigin
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Bottom = 0;
    public const int Top = 1;
    public const int RadialBottom = 0;
    public const int RadialRight = 1;
    public const int RadialTop = 2;
    public const int RadialLeft = 3;
}
