namespace Groundwork.Platform.Ads;

/// <summary>
/// Settings of the ad stand-ins. The command line sets the promotion host; a headless run sets
/// the automatic close. The test unit ids are the units the plug-in publishes for development
/// builds: they always fill.
/// </summary>
public sealed record AdsSettings
{
    public string TestBannerUnitId { get; init; } = "test-unit/banner";
    public string TestNativeUnitId { get; init; } = "test-unit/native";
    public string TestInterstitialUnitId { get; init; } = "test-unit/interstitial";

    /// <summary>The fixed rewarded unit a development build loads.</summary>
    public string TestRewardedUnitId { get; init; } = "test-unit/rewarded";

    /// <summary>What the test rewarded unit offers for watching to the end.</summary>
    public double TestRewardAmount { get; init; } = 10;
    public string TestRewardType { get; init; } = "coins";

    /// <summary>The video-ads game id a development build initialises the service with.</summary>
    public string DevelopmentVideoGameId { get; init; } = "test-game";

    /// <summary>Whether this device supports the video-ads service.</summary>
    public bool VideoAdsSupported { get; init; } = true;

    /// <summary>
    /// Close full-screen ads by themselves this many real seconds after they open (after the
    /// video, for rewarded ones). Null: the player closes them. Unattended runs set it.
    /// </summary>
    public double? AutoCloseSeconds { get; init; }

    public const string DefaultPromoHost = "content://promo";

    /// <summary>
    /// Where the promotion feeds and the ads-settings file live (--promo-host): an http(s) server
    /// or a folder under content/. Feed paths are joined to it.
    /// </summary>
    public string PromoHost { get; init; } = DefaultPromoHost;

    /// <summary>Pixels per point for banner and native view sizes.</summary>
    public float Density { get; init; } = 1f;

    public string TestUnitIdFor(AdFormat format) => format switch
    {
        AdFormat.Banner => TestBannerUnitId,
        AdFormat.Native => TestNativeUnitId,
        AdFormat.Interstitial => TestInterstitialUnitId,
        _ => TestRewardedUnitId,
    };
}
