using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ads;

/// <summary>Advances the ad stand-ins once per frame from a node that survives scene loads.</summary>
internal sealed class AdsDriver : Component
{
    public const string NodeName = "[ads]";

    internal MobileAds? Ads;
    internal VideoAdsService? Video;

    protected internal override void Update()
    {
        Ads?.Tick();
        Video?.Tick();
    }
}
