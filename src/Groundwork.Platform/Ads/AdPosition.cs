namespace Groundwork.Platform.Ads;

/// <summary>Screen anchor of a banner or native view; the values are the stored integers.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
