using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Game.Tests.Promo;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Ads;

/// <summary>The SDK prefab the splash scene holds, with the shipped inventory and promotion files.</summary>
public class ShippedSdkTests
{
    [Fact]
    public async Task Level_start_skips_once_then_shows_and_a_pause_within_the_frequency_cap_falls_back_to_the_promotion()
    {
        await using var rig = new PromoRig(PlatformKind.Android, shippedContent: true, appId: ApplicationInfo.DefaultIdentifier);
        var content = new ContentSceneSource(RepositoryPaths.Content, new TypeRegistry().Register(typeof(Node).Assembly).Register(typeof(TavroSdk).Assembly), rig.Engine.Layers);
        rig.Engine.Scenes.Source = content;
        var inventory = Path.Combine(RepositoryPaths.Content, "ads", "inventory.json");
        rig.Engine.AdInventory = AdInventoryReader.Parse(File.ReadAllText(inventory), inventory);
        var sdk = content.InstantiatePrefab("ads/TavroSdk").GetComponent<TavroSdk>()!;
        rig.Add(sdk.Node);
        await rig.Settle();
        rig.Host.Seconds(3);
        var ads = rig.Engine.Ads;

        Assert.Equal([AdFormat.Banner, AdFormat.Native, AdFormat.Interstitial, AdFormat.Interstitial, AdFormat.Rewarded], ads.LoadedUnits().Select(u => u.Format));
        Assert.True(rig.Engine.VideoAds.IsReady(TavroSdk.VideoPlacement));
        Assert.Equal("Tower Crane Builder", sdk.crossPromo!.promoText);

        sdk.ShowSequence(1);
        Assert.Null(ads.TopAd);

        var start = rig.LinesDuring(() => sdk.ShowSequence(1));
        Assert.Equal(["1", "ADMOBINTERSTITIAL"], start);
        Assert.Equal("gw-google-interstitial", ads.TopAd!.UnitId);
        ads.TopAd.Close();

        // Within the shipped cap (one full-screen ad in three minutes of play) the networks have
        // nothing to show: the pause falls back past the house unit to the promotion.
        var pause = rig.LinesDuring(() => sdk.ShowSequence(2)).Where(l => !l.StartsWith("mobile ads:", StringComparison.Ordinal));
        Assert.Equal(["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result False"], pause);
        Assert.Null(ads.TopAd);
        Assert.True(sdk.crossPromo.IsShown());
        Assert.Equal("Tower Crane Builder", sdk.crossPromo.txtTitle!.text);
        sdk.crossPromo.closePromoGame();
        await rig.Settle();

        // The next call is the promotion's own turn; three minutes of play on, the video loaded
        // at start-up shows.
        Assert.Equal(["2", "TAVROINTERSTITIAL"], rig.LinesDuring(() => sdk.ShowSequence(2)));
        sdk.crossPromo.closePromoGame();
        rig.Host.Seconds(180);
        Assert.Equal(["3", "VEXALADS", "Vexal ID: gw-google-video"], rig.LinesDuring(() => sdk.ShowSequence(2)));
        Assert.Equal(TavroSdk.VideoPlacement, rig.Engine.VideoAds.Playing?.PlacementId);
    }
}
