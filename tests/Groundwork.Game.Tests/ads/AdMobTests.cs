/*
 * Checks AdMob's requests, shows and event logging against the ads service of an SdkHost. Tests
 * either add an sdk through AddSdk or build an AdMob directly on the engine, issue requests, and
 * advance time with Seconds so that pending loads can finish. They then compare exact log lines,
 * visibility, load states or load counts. xUnit creates the class anew for each case, so _h
 * carries nothing over. Unit ids ending in -none are the ones whose loads fail.
 */
using Groundwork.Game.Ads;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Services;

namespace Groundwork.Game.Tests.Ads;

public sealed class AdMobTests
{
    private readonly SdkHost _h = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_hideNative_every_completed_load_of_the_native_view_ends_hidden(bool hideNativeOnStart)
    {
        var sdk = _h.AddSdk(s =>
        {
            s.admobNative = true;
            s.hideNativeOnStart = hideNativeOnStart;
        });
        Assert.Equal(hideNativeOnStart, sdk.adMob.hideNative);
        var view = sdk.adMob.nativeExpressAdView!;
        // Half a second is enough for the first load to finish, and that completion is what hides
        // the view when hideNative is set.
        _h.Seconds(0.5);
        Assert.Equal(!hideNativeOnStart, view.IsVisible);
        // An explicit show overrides the hiding, but only until the next load completes.
        sdk.ShowNative();
        Assert.True(view.IsVisible);
        // The unit refreshes every 2 s; each reload ends with the view hidden again.
        var lines = _h.LinesDuring(() => _h.Seconds(2.5));
        Assert.Equal(["OnAdLoaded event received."], lines);
        Assert.Equal(!hideNativeOnStart, view.IsVisible);
        // The clock is now at 3 s: the first load and one refresh have happened, and a second
        // refresh would come only after 4 s.
        Assert.Equal(2, _h.Loads(AdFormat.Native, "gp-native"));
    }

    [Fact]
    public void ShowNative_before_the_first_load_completes_still_ends_hidden_with_hideNative()
    {
        var sdk = _h.AddSdk(s => s.hideNativeOnStart = true);
        // The load is still pending here, so its completion comes after this show and hides the
        // view again.
        sdk.ShowNative();
        _h.Seconds(0.5);
        Assert.False(sdk.adMob.nativeExpressAdView!.IsVisible);
    }

    /// <summary>
    /// Each row makes one request and returns the ad it left in the AdMob property, with the test
    /// id expected on it. The house row shares dev/interstitial because the settings hold a single
    /// interstitial test id.
    /// </summary>
    public static TheoryData<string, Func<AdMob, Ad?>, string> Requests => new()
    {
        { "banner", m => { m.RequestBanner("gp-banner", AdSize.Banner, AdPosition.Top); return m.bannerView; }, "dev/banner" },
        { "native", m => { m.RequestNativeExpressAdView("gp-native", AdPosition.Top); return m.nativeExpressAdView; }, "dev/native" },
        { "interstitial", m => { m.RequestInterstitial("gp-inter"); return m.interstitial; }, "dev/interstitial" },
        { "house", m => { m.RequestHouseInterstitial("gp-house"); return m.houseInterstitial; }, "dev/interstitial" },
        { "rewarded", m => { m.RequestRewardBasedVideo("gp-reward"); return m.rewardBasedVideo; }, "dev/rewarded" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_development_build_sends_the_test_unit_ids_whatever_the_configuration_holds(string kind, Func<AdMob, Ad?> request, string testId)
    {
        var settings = new AdsSettings
        {
            TestBannerUnitId = "dev/banner",
            TestNativeUnitId = "dev/native",
            TestInterstitialUnitId = "dev/interstitial",
            TestRewardedUnitId = "dev/rewarded",
        };
        var dev = new SdkHost(developmentBuild: true, settings: settings);
        var ad = request(new AdMob(dev.Engine))!;
        Assert.Equal(testId, ad.UnitId);
        // Checks the loads that went out as well as the returned ad, so a configured id cannot
        // slip through beside the test one.
        Assert.DoesNotContain(dev.Ads.LoadedUnits(), u => u.UnitId.StartsWith("gp-", StringComparison.Ordinal));
        dev.Seconds(0.5);
        Assert.True(ad.LoadState == AdLoadState.Loaded, kind + " test unit did not fill");

        // The same request on a default host keeps its gp- id, which shows that the development
        // flag makes the difference.
        var release = new SdkHost();
        Assert.StartsWith("gp-", request(new AdMob(release.Engine))!.UnitId);
    }

    [Fact]
    public void ShowInterstitial_right_after_the_request_is_false_and_true_once_loaded()
    {
        var adMob = new AdMob(_h.Engine);
        adMob.RequestInterstitial("gp-inter");
        adMob.RequestHouseInterstitial("gp-house");
        // No time has passed since the requests, so neither ad is loaded and nothing may reach the
        // screen.
        Assert.False(adMob.ShowInterstitial());
        Assert.False(adMob.ShowHouseInterstitial());
        Assert.Null(_h.Ads.TopAd);
        _h.Seconds(0.5);
        Assert.True(adMob.ShowInterstitial());
        Assert.True(adMob.ShowHouseInterstitial());
        // The second show does not close the first ad: both are open, in the order they were
        // shown.
        Assert.Equal(["gp-inter", "gp-house"], _h.Ads.OpenAds.Select(a => a.UnitId));
        // AdMob makes no new request after a show by itself, so the same interstitial cannot be
        // shown twice.
        Assert.False(adMob.ShowInterstitial());
    }

    [Theory]
    [InlineData(AdPosition.Top, "admob possition : Top")]
    [InlineData(AdPosition.Bottom, "admob possition : Bottom")]
    [InlineData(AdPosition.TopLeft, "admob possition : TopLeft")]
    [InlineData(AdPosition.BottomRight, "admob possition : BottomRight")]
    [InlineData(AdPosition.Center, "admob possition : Center")]
    public void A_banner_request_logs_its_position(AdPosition position, string line)
    {
        var adMob = new AdMob(_h.Engine);
        // The line is written during the request itself, before any load finishes. The text is
        // compared exactly, spelling included.
        Assert.Equal([line], _h.LinesDuring(() => adMob.RequestBanner("gp-banner", AdSize.Banner, position)));
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("native")]
    public void A_second_view_request_replaces_the_first_on_screen(string kind)
    {
        var adMob = new AdMob(_h.Engine);
        // Each lambda reads the property after its request, so it returns the view that request
        // created.
        Func<ViewAd> request = kind == "banner"
            ? () => { adMob.RequestBanner("gp-banner", AdSize.Banner, AdPosition.Top); return adMob.bannerView!; }
            : () => { adMob.RequestNativeExpressAdView("gp-native", AdPosition.Top); return adMob.nativeExpressAdView!; };
        var first = request();
        var second = request();
        _h.Seconds(0.5);
        // The first view is destroyed rather than hidden, so the service lists only the second.
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsVisible);
        Assert.Equal([second], _h.Ads.Views);
    }

    /// <summary>
    /// Banner and native views share one failure text, although it says Interstitial. A null line
    /// means the failure must leave no log at all.
    /// </summary>
    [Theory]
    [InlineData("banner", "Interstitial Failed to load: No fill")]
    [InlineData("native", "Interstitial Failed to load: No fill")]
    [InlineData("rewarded", "HandleRewardBasedVideoFailedToLoad event received with message: No fill")]
    [InlineData("interstitial", null)]
    [InlineData("house", null)]
    public void A_failed_load_is_logged_except_for_the_interstitials(string kind, string? line)
    {
        var adMob = new AdMob(_h.Engine);
        switch (kind)
        {
            case "banner": adMob.RequestBanner("gp-banner-none", AdSize.Banner, AdPosition.Top); break;
            case "native": adMob.RequestNativeExpressAdView("gp-native-none", AdPosition.Top); break;
            case "rewarded": adMob.RequestRewardBasedVideo("gp-reward-none"); break;
            case "interstitial": adMob.RequestInterstitial("gp-inter-none"); break;
            default: adMob.RequestHouseInterstitial("gp-house-none"); break;
        }
        // Capturing starts after the request, which keeps the banner's position line out of the
        // comparison.
        var lines = _h.LinesDuring(() => _h.Seconds(1));
        Assert.Equal(line is null ? [] : [line], lines);
    }

    [Fact]
    public void The_rewarded_video_events_are_logged_once_each_however_often_it_is_requested()
    {
        var adMob = new AdMob(_h.Engine);
        var lines = _h.LinesDuring(() =>
        {
            adMob.RequestRewardBasedVideo("gp-reward");
            // The second request comes before the first has loaded. Handlers attached once per
            // request would double the lines below.
            adMob.RequestRewardBasedVideo("gp-reward");
            _h.Seconds(0.5);
            adMob.rewardBasedVideo!.Show();
            _h.Ads.TopAd!.Click();
            // The video needs time to run before it is closed, so that the reward line comes
            // before the closed line.
            _h.Seconds(3);
            _h.Ads.TopAd!.Close();
        });
        Assert.Equal(
        [
            "HandleRewardBasedVideoLoaded event received",
            "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoLeftApplication event received",
            "HandleRewardBasedVideoRewarded event received for 5 coins",
            "HandleRewardBasedVideoClosed event received",
        ], lines);
        Assert.Equal(["https://example.org/crane"], ((RecordingUrlOpener)_h.Engine.UrlOpener).Opened);

        // Without an opener the click logs only that the address was not opened; the
        // left-application line does not appear.
        _h.Ads.OpenAddress = null;
        adMob.RequestRewardBasedVideo("gp-reward");
        _h.Seconds(0.5);
        adMob.rewardBasedVideo!.Show();
        Assert.Equal(["mobile ads: no address opener; 'https://example.org/crane' not opened"], _h.LinesDuring(() => _h.Ads.TopAd!.Click()));
    }

    [Fact]
    public void A_banner_tap_logs_opened_left_and_closed()
    {
        // This opener reports success without opening anything, which lets the tap go through to
        // the left and closed events.
        _h.Ads.OpenAddress = _ => true;
        var adMob = new AdMob(_h.Engine);
        adMob.RequestBanner("gp-banner", AdSize.Banner, AdPosition.Top);
        Assert.Equal(["OnAdLoaded event received."], _h.LinesDuring(() => _h.Seconds(0.5)));
        Assert.Equal(
            ["HandleAdOpened event received", "HandleAdLeftApplication event received", "HandleAdClosed event received"],
            _h.LinesDuring(() => adMob.bannerView!.Click()));
    }
}
