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
    public async Task Level_start_skips_once_then_shows_and_pause_falls_back_then_shows_the_promotion()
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

        var pause = rig.LinesDuring(() => sdk.ShowSequence(2));
        Assert.Equal(["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result True"], pause);
        Assert.Equal("gw-google-house", ads.TopAd!.UnitId);
        ads.TopAd.Close();

        sdk.ShowSequence(2);
        Assert.True(sdk.crossPromo.IsShown());
        Assert.Equal("Tower Crane Builder", sdk.crossPromo.txtTitle!.text);
    }
}
