namespace Groundwork.Platform.Ads;

/// <summary>What kind of placement an ad unit serves; a unit loads only as its own format.</summary>
public enum AdFormat
{
    Banner,
    Native,
    Interstitial,
    Rewarded,
}
