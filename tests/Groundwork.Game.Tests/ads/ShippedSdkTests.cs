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
    public async Task Level_start_skips_once_then_shows_and_within_the_frequency_cap_nothing_full_screen_shows_not_even_the_promotion()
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
        // nothing to show, and the promotion, a full-screen ad of our own, shares the cap: the
        // pause falls over past the house unit to the promotion, as it logs, and shows nothing.
        var pause = rig.LinesDuring(() => sdk.ShowSequence(2));
        Assert.Equal(["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result False"], SequenceLines(pause));
        Assert.Contains(pause, l => l.StartsWith("promotion interstitial: held back by the frequency cap", StringComparison.Ordinal));
        Assert.Null(ads.TopAd);
        Assert.False(sdk.crossPromo.IsShown());

        // The promotion's own turn shows nothing either; three minutes of play after the
        // interstitial, the video loaded at start-up shows.
        Assert.Equal(["2", "TAVROINTERSTITIAL"], SequenceLines(rig.LinesDuring(() => sdk.ShowSequence(2))));
        Assert.False(sdk.crossPromo.IsShown());
        rig.Host.Seconds(180);
        Assert.Equal(["3", "VEXALADS", "Vexal ID: gw-google-video"], SequenceLines(rig.LinesDuring(() => sdk.ShowSequence(2))));
        Assert.Equal(TavroSdk.VideoPlacement, rig.Engine.VideoAds.Playing?.PlacementId);
    }

    // The sequence's own lines; the stand-ins' and the promotion's notes are not part of them.
    private static string[] SequenceLines(IEnumerable<string> lines) =>
        [.. lines.Where(l => !l.StartsWith("mobile ads:", StringComparison.Ordinal) && !l.StartsWith("video ads:", StringComparison.Ordinal)
            && !l.StartsWith("promotion interstitial:", StringComparison.Ordinal))];
}
