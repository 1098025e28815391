using System.Globalization;

namespace Groundwork.Platform.Ads;

/// <summary>
/// The networks' server-side frequency cap on full-screen ads (interstitials, rewarded videos and
/// the video-ads service's placements together): at most <see cref="MaxAds"/> in any
/// <see cref="PlaySeconds"/> of play. A request within the cap answers "no fill".
/// </summary>
public sealed record FrequencyCap(int MaxAds, double PlaySeconds)
{
    /// <summary>One full-screen ad in three minutes of play, when the inventory names no cap.</summary>
    public static readonly FrequencyCap Default = new(1, 180);

    /// <summary>0 ads (or 0 seconds) is no cap: every request may fill.</summary>
    public bool Limits => MaxAds > 0 && PlaySeconds > 0;

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{MaxAds} full-screen ad{(MaxAds == 1 ? "" : "s")} per {PlaySeconds:0.##} s of play");
}
