/*
 * Checks what the SDK requests, sets and logs when it wakes, and how its show, hide and analytics
 * calls behave afterwards. Each test passes its settings through a callback that runs before the
 * node joins the scene, since start-up reads them once, then looks at the SDK's fields and the
 * engine's ad services. Many assertions follow AddSdk directly, with no time passed, because
 * requests are made and views exist before any load finishes. Tests that must rule out a late
 * effect first run the clock past the inventory's 0.5 s latency.
 */
using Groundwork.Game.Ads;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;

namespace Groundwork.Game.Tests.Ads;

public sealed class TavroSdkStartupTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own engine. Tests that need other constructor arguments build a second host.
    /// </summary>
    private readonly SdkHost _h = new();

    /// <summary>
    /// Each row gives the store, both expected addresses, the prefix of the expected unit ids and
    /// the video id. In the Amazon row the more-fun address is the rate-us address plus
    /// "&amp;showAll=1".
    /// </summary>
    [Theory]
    [InlineData(AndroidStore.Google,
        "https://play.example.org/store/apps/dev?id=42",
        TavroSdk.DefaultGoogleRateUsUrl + SdkHost.AppId,
        "gp", "gp-game")]
    [InlineData(AndroidStore.Amazon,
        TavroSdk.DefaultAmazonRateUsUrl + SdkHost.AppId + "&showAll=1",
        TavroSdk.DefaultAmazonRateUsUrl + SdkHost.AppId,
        "am", "level-data-id")]
    public void The_store_chooses_the_addresses_and_the_unit_ids(AndroidStore store, string moreFun, string rateUs, string ids, string vexal)
    {
        var sdk = _h.AddSdk(s =>
        {
            s.androidStore = store;
            // The Google row expects this replaced by gp-game, which NewSdk sets; the Amazon row
            // expects it kept.
            s.vexalAdsID = "level-data-id";
            (s.gpAdmobBannerID, s.gpAdmobNativeID, s.gpAdmobInterstitialID, s.gpAdmobHouseInterstitialID, s.gpAdmobRewardedID) = ("gp/b", "gp/n", "gp/i", "gp/h", "gp/r");
            (s.amAdmobBannerID, s.amAdmobNativeID, s.amAdmobInterstitialID, s.amAdmobHouseInterstitialID, s.amAdmobRewardedID) = ("am/b", "am/n", "am/i", "am/h", "am/r");
            (s.aSAdmobBannerID, s.aSAdmobNativeID, s.aSAdmobInterstitialID, s.aSAdmobHouseInterstitialID, s.aSAdmobRewardedID) = ("as/b", "as/n", "as/i", "as/h", "as/r");
            (s.aSMoreFunURL, s.aSRateUsURL, s.aSVexalAdsID) = ("https://apps.example.org/more", "https://apps.example.org/rate", "as-game");
        });
        Assert.Equal(SdkHost.AppId, sdk.bundleIdentifier);
        Assert.Equal(moreFun, sdk.MoreFunURL());
        Assert.Equal(rateUs, sdk.RateUsURL());
        // The three id sets differ only in prefix: "gp" + "/b" must equal admobBannerID for
        // Google. The "as" set belongs to neither row, so picking it up would fail both.
        Assert.Equal(
            (ids + "/b", ids + "/n", ids + "/i", ids + "/h", ids + "/r"),
            (sdk.admobBannerID, sdk.admobNativeID, sdk.admobInterstitialID, sdk.admobHouseInterstitialID, sdk.admobRewardedID));
        Assert.Equal(vexal, sdk.vexalAdsID);
        Assert.True(sdk.initialized);
    }

    /// <summary>
    /// gp-inter is named by all three sequences and once more as a fall-back, and still has a load
    /// count of 1. gp-house appears only as a second fall-back, which shows that start-up reads
    /// those too.
    /// </summary>
    [Fact]
    public void A_network_in_three_sequences_and_as_a_fail_over_is_requested_once()
    {
        _h.AddSdk(s => s.adSequences =
        [
            SdkHost.Sequence([AdNetwork.ADMOBINTERSTITIAL, AdNetwork.VEXALADS]),
            SdkHost.Sequence([AdNetwork.VEXALADS, AdNetwork.ADMOBINTERSTITIAL], AdNetwork.ADMOBREWARDEDVIDEO),
            SdkHost.Sequence([AdNetwork.ADMOBREWARDEDVIDEO, AdNetwork.ADMOBINTERSTITIAL], AdNetwork.ADMOBINTERSTITIAL, AdNetwork.ADMOBHOUSEINTERSTITIAL),
        ]);
        _h.Seconds(1);
        Assert.Equal(1, _h.Loads(AdFormat.Interstitial, "gp-inter"));
        Assert.Equal(1, _h.Loads(AdFormat.Interstitial, "gp-house"));
        Assert.Equal(1, _h.Loads(AdFormat.Rewarded, "gp-reward"));
        Assert.True(_h.Engine.VideoAds.IsInitialized);
        // VEXALADS is listed twice, yet the video service starts without logging a line of its
        // own.
        Assert.DoesNotContain(_h.Host.LogLines, l => l.StartsWith("video ads:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the values that lead to no request: EMPTY, the promotion, the rewarded video network,
    /// which does not start the video service by itself, and 42, a number cast to the enum, which
    /// C# does not check.
    /// </summary>
    [Fact]
    public void Networks_without_a_unit_request_nothing()
    {
        var sdk = _h.AddSdk(s => s.adSequences =
        [
            SdkHost.Sequence([AdNetwork.EMPTY, AdNetwork.VEXALREWARDEDADS, AdNetwork.TAVROINTERSTITIAL], AdNetwork.EMPTY, (AdNetwork)42),
        ]);
        Assert.Empty(_h.Ads.LoadedUnits());
        Assert.False(_h.Engine.VideoAds.IsInitialized);
        Assert.False(sdk.initAdmobInterstitial || sdk.initAdmobHouseInterstitial || sdk.initAdmobRewarded);
    }

    [Fact]
    public void A_second_initialize_and_every_Instance_access_request_nothing()
    {
        var sdk = _h.AddSdk(s =>
        {
            s.admobBanner = true;
            s.admobNative = true;
            s.adSequences = [SdkHost.Sequence([AdNetwork.ADMOBINTERSTITIAL, AdNetwork.ADMOBREWARDEDVIDEO])];
        });
        // ToList takes a snapshot, so that the later comparison is with the state before the
        // second initialize.
        var before = _h.Ads.LoadedUnits().ToList();
        var lines = _h.LinesDuring(() =>
        {
            sdk.initialize();
            Assert.Same(sdk, TavroSdk.Instance);
            Assert.Same(sdk, TavroSdk.Instance);
        });
        Assert.Empty(lines);
        Assert.Equal(before, _h.Ads.LoadedUnits().ToList());
        // The banner and the native ad are the two views; the interstitial and the rewarded video
        // are not counted here.
        Assert.Equal(2, _h.Ads.Views.Count);
    }

    /// <summary>
    /// The order asserted is the order of the requests, as no time passes between start-up and the
    /// check.
    /// </summary>
    [Fact]
    public void Start_up_requests_banner_then_native_then_the_sequence_units()
    {
        var sdk = _h.AddSdk(s =>
        {
            s.admobBanner = true;
            s.admobNative = true;
            s.admobBannerPosition = AdPosition.Bottom;
            s.adSequences = [SdkHost.Sequence([AdNetwork.ADMOBINTERSTITIAL])];
        });
        Assert.Equal(["banner", "native", "interstitial"],
            _h.Ads.LoadedUnits().Select(u => u.Format.ToString().ToLowerInvariant()));
        Assert.Contains("admob possition : Bottom", _h.Host.LogLines);
        // The native view stays at the top although the banner position was set to Bottom, so the
        // two positions are independent.
        Assert.Equal(AdPosition.Top, sdk.adMob.nativeExpressAdView!.Position);
    }

    /// <summary>
    /// The second call comes after two seconds, so a view that only appeared once a load had
    /// finished would be seen as well.
    /// </summary>
    [Fact]
    public void ShowBanner_with_admobBanner_off_never_makes_a_banner_appear()
    {
        var sdk = _h.AddSdk();
        sdk.ShowBanner();
        _h.Seconds(2);
        sdk.ShowBanner();
        Assert.Null(sdk.adMob.bannerView);
        Assert.Empty(_h.Ads.Views);
        Assert.False(sdk.initAdmobBanner);
    }

    /// <summary>
    /// Unlike ShowNative, hiding must not request the view, so initAdmobNative stays false.
    /// </summary>
    [Fact]
    public void HideNative_with_nothing_requested_does_nothing()
    {
        var sdk = _h.AddSdk();
        var lines = _h.LinesDuring(sdk.HideNative);
        _h.Seconds(2);
        Assert.Empty(lines);
        Assert.Null(sdk.adMob.nativeExpressAdView);
        Assert.Empty(_h.Ads.Views);
        Assert.False(sdk.initAdmobNative);
    }

    /// <summary>
    /// The native ad is not enabled at start-up, so the first ShowNative makes the request and the
    /// second finds it made. The one second waited is longer than the 0.5 s latency and shorter
    /// than the unit's refresh of 2.
    /// </summary>
    [Fact]
    public void ShowNative_requests_the_native_view_once_and_shows_it_and_banner_calls_show_and_hide_the_requested_one()
    {
        var sdk = _h.AddSdk(s => s.admobBanner = true);
        sdk.ShowNative();
        sdk.ShowNative();
        _h.Seconds(1);
        var native = sdk.adMob.nativeExpressAdView!;
        Assert.True(native.IsVisible);
        Assert.Equal(1, _h.Loads(AdFormat.Native, "gp-native"));
        Assert.Equal(AdMob.NativeViewSize, native.Size);
        sdk.HideNative();
        Assert.False(native.IsVisible);

        var banner = sdk.adMob.bannerView!;
        Assert.True(banner.IsVisible);
        sdk.HideBanner();
        Assert.False(banner.IsVisible);
        sdk.ShowBanner();
        Assert.True(banner.IsVisible);
    }

    /// <summary>
    /// SmartBanner is the row without fixed measures: width and height are 0 and fullWidth is true.
    /// </summary>
    [Theory]
    [InlineData(BannerSize.Banner, AdPosition.Top, 320, 50, false)]
    [InlineData(BannerSize.MediumRectangle, AdPosition.Center, 300, 250, false)]
    [InlineData(BannerSize.IABBanner, AdPosition.BottomLeft, 468, 60, false)]
    [InlineData(BannerSize.Leaderboard, AdPosition.TopRight, 728, 90, false)]
    [InlineData(BannerSize.SmartBanner, AdPosition.Bottom, 0, 0, true)]
    public void The_banner_size_requests_the_plugin_size_of_that_name(BannerSize size, AdPosition position, int w, int h, bool fullWidth)
    {
        var sdk = _h.AddSdk(s =>
        {
            s.admobBanner = true;
            s.admobBannerSize = size;
            s.admobBannerPosition = position;
        });
        var banner = sdk.adMob.bannerView!;
        Assert.Equal(new AdSize(w, h, fullWidth), banner.Size);
        Assert.Equal(position, banner.Position);
        Assert.Equal("gp-banner", banner.UnitId);
    }

    /// <summary>
    /// The flag initAdmobBanner is set even though no view was made, so it tells that the banner
    /// step ran, not that bannerView can be used without a null check.
    /// </summary>
    [Fact]
    public void An_out_of_range_banner_size_requests_nothing()
    {
        var sdk = _h.AddSdk(s =>
        {
            s.admobBanner = true;
            s.admobBannerSize = (BannerSize)9;
        });
        Assert.Null(sdk.adMob.bannerView);
        Assert.True(sdk.initAdmobBanner);
        Assert.Empty(_h.Ads.Views);
    }

    /// <summary>
    /// Reading Instance with no SDK present gives null and does not create one. The SDK's node
    /// moves to the persistent scene, which is why it outlives scene loads and has to be destroyed
    /// explicitly here.
    /// </summary>
    [Fact]
    public void Instance_is_none_without_an_SDK_and_none_again_once_it_is_destroyed()
    {
        Assert.Null(TavroSdk.Instance);
        var sdk = _h.AddSdk();
        Assert.Same(sdk, TavroSdk.Instance);
        Assert.Contains(sdk.Node, _h.Engine.Scenes.PersistentScene.Roots);
        sdk.Node.Destroy();
        _h.Host.Frame();
        Assert.Null(TavroSdk.Instance);
    }

    [Fact]
    public void LogScreen_sends_one_event_and_SetGenderAge_sets_both_user_properties()
    {
        var sdk = _h.AddSdk();
        sdk.LogScreen("Level : 4");
        // The year is read before and after the call, so the test still passes if the year changes
        // in between. The birth year is the current year minus the age: 30 in 2000 gives 1970.
        var yearBefore = DateTime.Now.Year;
        var lines = _h.LinesDuring(() => sdk.SetGenderAge(UserGender.Male, 30));
        var year = _h.Engine.Analytics.UserBirthYear!.Value;
        Assert.Contains(year + 30, new[] { yearBefore, DateTime.Now.Year });
        Assert.Equal(UserGender.Male, _h.Engine.Analytics.UserGender);
        Assert.Equal("Gender set : Male Birth year: " + year, lines[^1]);
        var events = _h.Engine.Analytics.Recent(10);
        // Single also proves that neither start-up nor SetGenderAge sent an event.
        Assert.Equal("Level : 4", Assert.Single(events).Name);
        Assert.Empty(events[0].Properties);
    }

    /// <summary>
    /// Both ids are in the inventory's gameIds. The development build changes the id alone;
    /// TestMode stays false in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, "gp-game")]
    [InlineData(true, "test-game")]
    public void The_video_service_starts_with_the_store_id_or_in_a_development_build_the_development_id(bool developmentBuild, string gameId)
    {
        var h = new SdkHost(developmentBuild: developmentBuild);
        var sdk = h.AddSdk(s => s.adSequences = [SdkHost.Sequence([AdNetwork.VEXALADS])]);
        Assert.Equal(gameId, sdk.vexalAdsID);
        Assert.Equal(gameId, h.Engine.VideoAds.GameId);
        Assert.False(h.Engine.VideoAds.TestMode);
    }

    /// <summary>
    /// The network is still tried and logged before it fails. Its fall-back is EMPTY, and the log
    /// reports that as "fail over result True", whereas a fall-back with no ad ready gives False.
    /// </summary>
    [Fact]
    public void An_unsupported_video_service_is_not_started_and_its_network_fails_over()
    {
        var h = new SdkHost(settings: new AdsSettings { VideoAdsSupported = false });
        var sdk = h.AddSdk(s => s.adSequences = [SdkHost.Sequence([AdNetwork.VEXALADS], skipFirst: false)]);
        h.Seconds(2);
        Assert.False(h.Engine.VideoAds.IsInitialized);
        Assert.Equal(["0", "VEXALADS", "Vexal ID: gp-game", "Failed: VEXALADS", "fail over result True"],
            h.LinesDuring(() => sdk.ShowSequence(0)));
    }

    /// <summary>
    /// The first SDK's sequence holds only EMPTY entries, so ShowSequence can advance Count without
    /// any ad. The second is set up with a banner and an interstitial, so had it started,
    /// LoadedUnits would not be empty.
    /// </summary>
    [Fact]
    public void A_second_SDK_in_a_later_scene_removes_itself_and_the_first_keeps_its_counters()
    {
        TavroSdk? first = null, second = null;
        var scenes = new CodeSceneSource()
            .Add("Splash", roots =>
            {
                first = SdkHost.NewSdk(s => s.adSequences =
                [
                    SdkHost.Sequence([AdNetwork.EMPTY, AdNetwork.EMPTY, AdNetwork.EMPTY], skipFirst: false),
                ]);
                roots.Add(first.Node);
            })
            .Add("MainMenu", roots =>
            {
                second = SdkHost.NewSdk(s =>
                {
                    s.androidStore = AndroidStore.Amazon;
                    s.admobBanner = true;
                    s.adSequences = [SdkHost.Sequence([AdNetwork.ADMOBINTERSTITIAL])];
                });
                roots.Add(second.Node);
                roots.Add(new Node("Menu"));
            });
        // The callbacks above run when their scene is loaded, so first and second are null until
        // the matching LoadSceneNow.
        var h = new SdkHost(scenes);
        Assert.True(h.Engine.Scenes.LoadSceneNow("Splash"));
        first!.ShowSequence(0);
        Assert.Equal(1, first.adSequences[0].Count);

        Assert.True(h.Engine.Scenes.LoadSceneNow("MainMenu"));
        h.Host.Frame();
        Assert.True(second!.Node.IsDestroyed);
        Assert.False(second.initialized);
        Assert.Same(first, TavroSdk.Instance);
        Assert.False(first.Node.IsDestroyed);
        Assert.Empty(h.Ads.LoadedUnits());

        TavroSdk.Instance!.ShowSequence(0);
        // Count goes from 1 to 2 across the scene change, so Instance still leads to the first SDK
        // with its state kept.
        Assert.Equal(2, first.adSequences[0].Count);
    }
}
