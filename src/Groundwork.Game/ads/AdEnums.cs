namespace Groundwork.Game.Ads;

// Enumerations of the ad SDK; the values are the stored integers of level data.

/// <summary>The ad sources a sequence can name.</summary>
public enum AdNetwork
{
    EMPTY = 0,
    ADMOBINTERSTITIAL = 1,
    ADMOBHOUSEINTERSTITIAL = 2,
    VEXALADS = 3,
    VEXALREWARDEDADS = 4,
    TAVROINTERSTITIAL = 5,
    ADMOBREWARDEDVIDEO = 6,
}

/// <summary>The plug-in's standard banner size of the same name.</summary>
public enum BannerSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    SmartBanner = 4,
}

/// <summary>Kept for level data; the native view's size is fixed (see <see cref="AdMob.NativeViewSize"/>).</summary>
public enum NativeSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}

/// <summary>The store a build is published in.</summary>
public enum AndroidStore
{
    Google = 0,
    Amazon = 1,
}
