/*
 * Covers how ads load: latency, failure messages, fill patterns, creative rotation, test units,
 * replaced loads and banner refresh. A test creates an ad for a unit of the AdsHost inventory,
 * calls LoadAd, steps time past the latency and reads LoadState, Creative and the recorded events.
 * Results arrive only as time is stepped, so nothing may be expected straight after LoadAd but the
 * Loading state. Rewarded ads differ in that one shared object takes the unit id with each load.
 */
using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

public class MobileAdsLoadTests
{
    [Fact]
    public void A_load_finishes_after_the_unit_latency_in_unscaled_time_even_while_paused()
    {
        var h = new AdsHost();
        h.Engine.Clock.TimeScale = 0f;
        h.Host.Frame();
        var view = h.Ads.CreateNativeView("native-ok", new AdSize(360, 320), AdPosition.Top);
        var events = new AdEvents(view);
        view.LoadAd(AdRequest.Plain);
        Assert.Equal(AdLoadState.Loading, view.LoadState);
        // Seven frames of 0.125 s, one short of the unit's latency of 1 s; the eighth frame below
        // completes the load although the time scale is 0.
        h.Seconds(0.875);
        Assert.Empty(events.Seen);
        Assert.False(view.IsVisible);
        h.Seconds(0.125);
        Assert.Equal(["loaded"], events.Seen);
        Assert.True(view.IsVisible);
        Assert.Equal("dozer", view.Creative!.Id);
    }

    /// <summary>
    /// The rows cover a unit set to refuse, an empty id, an id missing from the inventory, and
    /// units asked for in the wrong format. The configured "error" text becomes the message for the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "inter-empty", "No fill")]
    [InlineData(AdFormat.Interstitial, "", "Missing ad unit id")]
    [InlineData(AdFormat.Interstitial, "ca-app-typo", "Unknown ad unit id 'ca-app-typo'")]
    [InlineData(AdFormat.Interstitial, "banner-ok", "Ad unit 'banner-ok' serves banner ads, not interstitial ads")]
    [InlineData(AdFormat.Banner, "inter-ok", "Ad unit 'inter-ok' serves interstitial ads, not banner ads")]
    [InlineData(AdFormat.Rewarded, "inter-ok", "Ad unit 'inter-ok' serves interstitial ads, not rewarded ads")]
    public void A_load_that_cannot_fill_fails_with_its_message(AdFormat format, string unit, string message)
    {
        var h = new AdsHost();
        Ad ad = format switch
        {
            AdFormat.Banner => h.Ads.CreateBanner(unit, AdSize.Banner, AdPosition.Top),
            AdFormat.Rewarded => h.Ads.RewardedVideo,
            _ => h.Ads.CreateInterstitial(unit),
        };
        var events = new AdEvents(ad);
        // The shared rewarded object was not created for a unit, so the id goes in with the load;
        // the other ads got theirs on creation.
        if (ad is RewardedVideoAd r) r.LoadAd(AdRequest.Plain, unit);
        else ad.LoadAd(AdRequest.Plain);
        // Longer than the default latency of 0.5 s, so the failure has been delivered, and a
        // second event would have had time to appear.
        h.Seconds(1);
        Assert.Equal(["failed: " + message], events.Seen);
        Assert.Equal(AdLoadState.Failed, ad.LoadState);
        Assert.Null(ad.Creative);
    }

    [Fact]
    public void A_fill_pattern_is_followed_load_after_load_and_creatives_rotate()
    {
        var h = new AdsHost();
        var outcomes = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // A new object each round shows that the place in the pattern belongs to the unit, not
            // the ad: [true, false] gives loads 1 and 3 a fill, 2 and 4 none.
            var ad = h.Ads.CreateInterstitial("inter-alt");
            ad.LoadAd(AdRequest.Plain);
            h.Seconds(0.5);
            outcomes.Add(ad.IsLoaded ? "fill" : "none");
        }
        Assert.Equal(["fill", "none", "fill", "none"], outcomes);
        // Loads that ended without a fill count too, which keeps the pattern moving on.
        Assert.Equal(4, h.Ads.LoadCount(AdFormat.Interstitial, "inter-alt"));

        var first = h.Ads.CreateInterstitial("inter-ok");
        var second = h.Ads.CreateInterstitial("inter-ok");
        first.LoadAd(AdRequest.Plain);
        second.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        // The unit lists crane, then poster. Two loads started together take them in that order,
        // so the rotation is also kept per unit.
        Assert.Equal(["crane", "poster"], new[] { first.Creative!.Id, second.Creative!.Id });
    }

    [Theory]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.Native)]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_published_test_units_always_fill_even_with_an_empty_inventory(AdFormat format)
    {
        // The empty inventory declares no units or creatives, so a fill can come only from the
        // built-in test ad. The changed interstitial id shows that test units are recognised by
        // the settings in force.
        var h = new AdsHost(new AdsSettings { TestInterstitialUnitId = "dev/inter" }, inventory: "{}");
        var unit = h.Engine.AdsSettings.TestUnitIdFor(format);
        Ad ad = format switch
        {
            AdFormat.Banner => h.Ads.CreateBanner(unit, AdSize.Banner, AdPosition.Top),
            AdFormat.Native => h.Ads.CreateNativeView(unit, new AdSize(360, 320), AdPosition.Top),
            AdFormat.Rewarded => h.Ads.RewardedVideo,
            _ => h.Ads.CreateInterstitial(unit),
        };
        if (ad is RewardedVideoAd r) r.LoadAd(AdRequest.Plain, unit);
        else ad.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        Assert.Equal(AdLoadState.Loaded, ad.LoadState);
        Assert.Equal("Test ad", ad.Creative!.Title);
    }

    [Fact]
    public void A_new_load_replaces_one_under_way()
    {
        var h = new AdsHost();
        var video = h.Ads.RewardedVideo;
        var events = new AdEvents(video);
        // An interstitial unit on the rewarded object would fail at 0.5 s. The second load starts
        // at 0.25 s, and the missing "failed" event proves the first was dropped silently.
        video.LoadAd(AdRequest.Plain, "inter-ok");
        h.Seconds(0.25);
        video.LoadAd(AdRequest.Plain, "reward-ok");
        h.Seconds(1);
        Assert.Equal(["loaded"], events.Seen);
        Assert.Equal("reward-ok", video.UnitId);
    }

    [Fact]
    public void A_banner_refreshes_every_period_and_hide_and_show_only_change_visibility()
    {
        var h = new AdsHost();
        var banner = h.Ads.CreateBanner("banner-ok", AdSize.Banner, AdPosition.Bottom);
        var events = new AdEvents(banner);
        banner.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        Assert.True(banner.IsVisible);
        banner.Hide();
        Assert.False(banner.IsVisible);
        // The second load comes while the banner is hidden, so hiding does not stop the refresh,
        // and the refresh does not bring the banner back.
        h.Seconds(2.5); // refresh 2 s after loading, then 0.5 s of loading
        Assert.Equal(["loaded", "loaded"], events.Seen);
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Destroy();
        // Time for two more cycles of 2 + 0.5 s; the count staying at 2 shows that Destroy ended
        // the refresh.
        h.Seconds(5);
        Assert.Equal(2, events.Seen.Count);
        Assert.DoesNotContain(banner, h.Ads.Views);
    }

    [Fact]
    public void Tapping_a_banner_opens_its_address_and_reports_leaving_the_application()
    {
        var h = new AdsHost();
        var banner = h.Ads.CreateBanner("banner-ok", AdSize.Banner, AdPosition.Top);
        var events = new AdEvents(banner);
        // A tap before anything is loaded returns false and raises nothing, as the full event list
        // below confirms.
        Assert.False(banner.Click());
        banner.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        Assert.True(banner.Click());
        // A banner has no overlay to stay open, so one tap gives the whole run from opening to
        // closed.
        Assert.Equal(["loaded", "opening", "leaving", "closed"], events.Seen);
        Assert.Equal(["https://example.org/crane"], h.Opened);
    }
}
