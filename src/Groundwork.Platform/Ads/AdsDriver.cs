using Groundwork.Platform.Ads.Overlay;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ads;

/// <summary>Advances the ad stand-ins once per frame from a node that survives scene loads, and keeps their overlay in step.</summary>
internal sealed class AdsDriver : Component
{
    public const string NodeName = "[ads]";

    internal MobileAds? Ads;
    internal VideoAdsService? Video;
    private AdOverlay? _overlay;

    protected internal override void Update()
    {
        Engine!.AdPacing.Advance();
        Ads?.Tick();
        Video?.Tick();
        (_overlay ??= new AdOverlay(Engine!, Node)).Sync(Ads, Video);
    }
}
