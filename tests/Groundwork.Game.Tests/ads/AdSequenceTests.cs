/*
 * Checks how ShowSequence walks a configured list of ad networks: which one a call picks, how the
 * counter moves, what is tried after a failure and what is logged. Tests configure the sequences
 * through AddSdk, call Settle so that loads are ready, then call ShowSequence or a show method and
 * compare log lines, counters, load counts and the ad on screen. The counter and first-call flag
 * live in the sequence between calls, so the number of earlier calls decides the outcome. Load
 * counts reveal attempts, because an attempt at an AdMob interstitial or rewarded video starts a
 * new request.
 */
using Groundwork.Game.Ads;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Logging;

namespace Groundwork.Game.Tests.Ads;

public sealed class AdSequenceTests
{
    private readonly SdkHost _h = new();

    /// <summary>
    /// These are constants so that they can also stand in InlineData attributes and switch
    /// patterns.
    /// </summary>
    private const AdNetwork Inter = AdNetwork.ADMOBINTERSTITIAL;
    private const AdNetwork House = AdNetwork.ADMOBHOUSEINTERSTITIAL;
    private const AdNetwork Video = AdNetwork.VEXALADS;
    private const AdNetwork Promo = AdNetwork.TAVROINTERSTITIAL;
    private const AdNetwork Rewarded = AdNetwork.ADMOBREWARDEDVIDEO;

    // The worked example: [interstitial, video, promotion], skip first, house then promotion as fall-backs.
    // The main interstitial never fills; the house unit and the video fill in the first variant and not in the second.
    public static TheoryData<bool, int, string[], int, string> WorkedExample => new()
    {
        { true, 1, [], 0, "" },
        { true, 2, ["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result True"], 1, "gp-house" },
        { true, 3, ["2", "VEXALADS", "Vexal ID: gp-game"], 2, "video" },
        { true, 4, ["0", "TAVROINTERSTITIAL"], 0, "" },
        { true, 5, ["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result True"], 1, "gp-house" },
        { false, 1, [], 0, "" },
        { false, 2, ["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result False"], 1, "" },
        { false, 3, ["2", "VEXALADS", "Vexal ID: gp-game", "Failed: VEXALADS", "fail over result False"], 2, "" },
        { false, 4, ["0", "TAVROINTERSTITIAL"], 0, "" },
        { false, 5, ["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result False"], 1, "" },
    };

    /// <summary>
    /// The logged number is the counter after it has moved on, not the place used. Call 1 is
    /// skipped and leaves 0. Call 2 uses place 0, the interstitial, and logs 1; call 3 uses place
    /// 1, the video, and logs 2; call 4 uses place 2, the promotion, and wraps to 0; call 5 is at
    /// the interstitial again.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorkedExample))]
    public void The_worked_example_call_by_call(bool fallBacksFill, int call, string[] lines, int countAfter, string shown)
    {
        // Switching video support off is what makes the video network fail in the second variant.
        var h = new SdkHost(settings: new AdsSettings { VideoAdsSupported = fallBacksFill });
        var sdk = h.AddSdk(s =>
        {
            s.gpAdmobInterstitialID = "gp-inter-none";
            if (!fallBacksFill) s.gpAdmobHouseInterstitialID = "gp-house-none";
            s.adSequences = [SdkHost.Sequence([Inter, Video, Promo], House, Promo)];
        });
        // Each case has its own host, so the earlier calls are replayed to bring the counter to
        // the call under test.
        for (var i = 1; i < call; i++)
        {
            h.Settle();
            sdk.ShowSequence(0);
        }
        // This must also leave the screen clear, or call 3 would still find the house ad that call
        // 2 opened.
        h.Settle();
        // Counted after the replay, so that only the requests of the call under test make a
        // difference below.
        var housesBefore = h.Loads(AdFormat.Interstitial, sdk.admobHouseInterstitialID);

        Assert.Equal(lines, h.LinesDuring(() => sdk.ShowSequence(0)));
        Assert.Equal(countAfter, sdk.adSequences[0].Count);
        // An AdMob ad is looked for first, then a playing video. The promotion appears in neither
        // place, so rows that end with it expect an empty string.
        var onScreen = h.Ads.TopAd?.UnitId ?? h.Engine.VideoAds.Playing?.PlacementId ?? "";
        Assert.Equal(shown, onScreen);
        // The house unit is the first fall-back: tried (and so requested again) exactly when the call's network failed.
        var houseTried = lines.Any(l => l.StartsWith("Failed: ", StringComparison.Ordinal));
        Assert.Equal(housesBefore + (houseTried ? 1 : 0), h.Loads(AdFormat.Interstitial, sdk.admobHouseInterstitialID));
    }

    [Fact]
    public void Without_skipFirst_the_first_call_already_shows_and_IsFirst_is_never_read()
    {
        var sdk = _h.AddSdk(s => s.adSequences = [SdkHost.Sequence([Inter, Video, Promo], House, Promo, skipFirst: false)]);
        _h.Settle();
        // The first call uses place 0 and logs the counter already moved to 1.
        Assert.Equal(["1", "ADMOBINTERSTITIAL"], _h.LinesDuring(() => sdk.ShowSequence(0)));
        Assert.Equal("gp-inter", _h.Ads.TopAd!.UnitId);
        // The flag keeps its initial true, since a call changes it only when skipFirst is set.
        Assert.True(sdk.adSequences[0].isFirst);
    }

    [Fact]
    public void A_one_network_sequence_shows_that_network_on_every_call_and_its_count_stays_0()
    {
        var sdk = _h.AddSdk(s => s.adSequences = [SdkHost.Sequence([Inter], skipFirst: false)]);
        for (var call = 0; call < 3; call++)
        {
            _h.Settle();
            // With one network the counter goes from 0 to 1 and wraps straight back to 0, so 0 is
            // logged each time.
            Assert.Equal(["0", "ADMOBINTERSTITIAL"], _h.LinesDuring(() => sdk.ShowSequence(0)));
            Assert.Equal("gp-inter", _h.Ads.TopAd!.UnitId);
            Assert.Equal(0, sdk.adSequences[0].Count);
        }
    }

    // The main interstitial fails; what the fall-backs do. Rewarded loads count the attempts at the rewarded video.
    public static TheoryData<AdNetwork, AdNetwork, string, string[], int, int> FallBacks => new()
    {
        // failOver equal to the failed network: nothing else is tried, even with failOver2 set.
        { Inter, Rewarded, "gp-house", ["Failed: ADMOBINTERSTITIAL"], 0, 0 },
        // EMPTY counts as shown: failOver2 is not tried.
        { AdNetwork.EMPTY, Rewarded, "gp-house", ["Failed: ADMOBINTERSTITIAL", "fail over result True"], 0, 0 },
        // failOver fails and failOver2 equals it: one attempt only.
        { House, House, "gp-house-none", ["Failed: ADMOBINTERSTITIAL", "fail over result False"], 1, 0 },
        // failOver fails: failOver2 is tried (the rewarded video opens), its result not logged.
        { House, Rewarded, "gp-house-none", ["Failed: ADMOBINTERSTITIAL", "fail over result False", "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received"], 1, 1 },
        // failOver shows: failOver2 is not tried.
        { House, Rewarded, "gp-house", ["Failed: ADMOBINTERSTITIAL", "fail over result True"], 1, 0 },
        // The promotion interstitial always counts as shown.
        { Promo, Rewarded, "gp-house", ["Failed: ADMOBINTERSTITIAL", "fail over result True"], 0, 0 },
    };

    /// <summary>
    /// The main interstitial fails in each row, and houseUnit decides whether the house unit fills.
    /// The last two columns are the extra loads expected for the house unit and the rewarded video,
    /// which show whether each was tried even where nothing is logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(FallBacks))]
    public void Fall_backs(AdNetwork failOver, AdNetwork failOver2, string houseUnit, string[] lines, int houseAttempts, int rewardedAttempts)
    {
        var sdk = _h.AddSdk(s =>
        {
            s.gpAdmobInterstitialID = "gp-inter-none";
            s.gpAdmobHouseInterstitialID = houseUnit;
            s.adSequences = [SdkHost.Sequence([Inter], failOver, failOver2, skipFirst: false)];
        });
        _h.Settle();
        // Setup has already requested units, so the checks compare against these counts rather
        // than zero.
        var house = _h.Loads(AdFormat.Interstitial, houseUnit);
        var rewarded = _h.Loads(AdFormat.Rewarded, "gp-reward");
        var inter = _h.Loads(AdFormat.Interstitial, "gp-inter-none");

        Assert.Equal(["0", "ADMOBINTERSTITIAL", .. lines], _h.LinesDuring(() => sdk.ShowSequence(0)));
        // Exactly one more load means the failed network is not tried again, even in the row where
        // failOver names it.
        Assert.Equal(inter + 1, _h.Loads(AdFormat.Interstitial, "gp-inter-none"));
        Assert.Equal(house + houseAttempts, _h.Loads(AdFormat.Interstitial, houseUnit));
        Assert.Equal(rewarded + rewardedAttempts, _h.Loads(AdFormat.Rewarded, "gp-reward"));
        // Fall-backs leave the counter alone: it moves once per call, and with one network it
        // wraps to 0.
        Assert.Equal(0, sdk.adSequences[0].Count);
    }

    [Fact]
    public void Two_sequences_have_separate_counters_and_first_call_flags()
    {
        var sdk = _h.AddSdk(s => s.adSequences =
        [
            SdkHost.Sequence([AdNetwork.EMPTY, AdNetwork.EMPTY, AdNetwork.EMPTY]),
            SdkHost.Sequence([AdNetwork.EMPTY, AdNetwork.EMPTY]),
        ]);
        // The first call is skipped and only clears isFirst; the next two move the counter to 1
        // and then 2.
        sdk.ShowSequence(0);
        sdk.ShowSequence(0);
        sdk.ShowSequence(0);
        Assert.Equal((2, false), (sdk.adSequences[0].Count, sdk.adSequences[0].isFirst));
        Assert.Equal((0, true), (sdk.adSequences[1].Count, sdk.adSequences[1].isFirst));
        // The silent call is the second sequence's own skipped first call, so the calls made on
        // the first sequence did not use it up.
        Assert.Empty(_h.LinesDuring(() => sdk.ShowSequence(1)));
        Assert.Equal(["1", "EMPTY"], _h.LinesDuring(() => sdk.ShowSequence(1)));
        Assert.Equal(2, sdk.adSequences[0].Count);
    }

    [Theory]
    [InlineData(Inter, "gp-inter")]
    [InlineData(Inter, "gp-inter-none")]
    [InlineData(House, "gp-house")]
    [InlineData(House, "gp-house-none")]
    [InlineData(Rewarded, "gp-reward")]
    [InlineData(Rewarded, "gp-reward-none")]
    public void Every_show_attempt_whether_it_shows_or_not_starts_a_fresh_request(AdNetwork network, string unit)
    {
        var sdk = _h.AddSdk(s =>
        {
            // All three units get the same id because each case attempts just one network.
            s.gpAdmobInterstitialID = s.gpAdmobHouseInterstitialID = s.gpAdmobRewardedID = unit;
            s.adSequences = [SdkHost.Sequence([network], skipFirst: false)];
        });
        var format = network == Rewarded ? AdFormat.Rewarded : AdFormat.Interstitial;
        // The second round shows that the request started by the first attempt is itself usable,
        // or fails in the same way.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            _h.Settle();
            var before = _h.Loads(format, unit);
            // Calling the network directly keeps the sequence's counter and fall-backs out of the
            // load count.
            var shown = sdk.showAdNetwork(network);
            Assert.Equal(!unit.EndsWith("-none", StringComparison.Ordinal), shown);
            Assert.Equal(before + 1, _h.Loads(format, unit));
            // Read after the attempt, so the property reflects the new request; no time has
            // passed, so it is still loading.
            FullScreenAd current = network switch
            {
                Inter => sdk.adMob.interstitial!,
                House => sdk.adMob.houseInterstitial!,
                _ => sdk.adMob.rewardBasedVideo!,
            };
            Assert.Equal(AdLoadState.Loading, current.LoadState);
        }
    }

    /// <summary>
    /// With two sequences the valid ids are 0 and 1. The cases take the nearest value on each side
    /// and both ends of the int range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void An_invalid_sequence_id_is_ignored_without_a_log(int id)
    {
        var sdk = _h.AddSdk(s => s.adSequences =
        [
            SdkHost.Sequence([Inter], skipFirst: false),
            SdkHost.Sequence([Inter], skipFirst: false),
        ]);
        _h.Settle();
        var loads = _h.Loads(AdFormat.Interstitial, "gp-inter");
        Assert.Empty(_h.LinesDuring(() => sdk.ShowSequence(id)));
        // An unchanged count shows that no network was attempted, not merely that nothing opened.
        Assert.Equal(loads, _h.Loads(AdFormat.Interstitial, "gp-inter"));
        Assert.Null(_h.Ads.TopAd);
    }

    [Fact]
    public void An_empty_sequence_does_nothing_and_a_count_outside_the_list_is_reported()
    {
        var broken = SdkHost.Sequence([Inter, House], skipFirst: false);
        // Two networks allow places 0 and 1, so 5 points past the list.
        broken.count = 5;
        var sdk = _h.AddSdk(s => s.adSequences = [SdkHost.Sequence([]), broken]);
        Assert.Empty(_h.LinesDuring(() => sdk.ShowSequence(0)));
        Assert.Equal(
            [(LogLevel.Error, "ad sequence 1: count 5 is not a place among its 2 networks; call ignored")],
            _h.LevelsDuring(() => sdk.ShowSequence(1)));
        // The bad counter is reported but not corrected, so it keeps its value after the ignored
        // call.
        Assert.Equal(5, broken.count);
    }

    /// <summary>
    /// Only a failure is logged as an error; skipped and finished videos are both informational.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Failed, LogLevel.Error, "The ad failed to be shown.")]
    [InlineData(ShowResult.Skipped, LogLevel.Info, "The ad was skipped before reaching the end.")]
    [InlineData(ShowResult.Finished, LogLevel.Info, "The ad was successfully shown.")]
    public void The_rewarded_video_result_is_logged(ShowResult result, LogLevel level, string line)
    {
        var sdk = _h.AddSdk();
        Assert.Equal([(level, line)], _h.LevelsDuring(() => sdk.HandleShowResult(result)));
    }

    [Fact]
    public void The_rewarded_video_placement_shows_only_when_ready_and_reports_its_end()
    {
        var sdk = _h.AddSdk(s => s.adSequences = [SdkHost.Sequence([Video])]);
        Assert.False(sdk.isVexalRewardedAvailable());
        Assert.False(sdk.ShowVexalRewardedAd());
        // One second lets the placement become ready; until then it is unavailable and a show
        // returns false.
        _h.Seconds(1);
        Assert.True(sdk.isVexalRewardedAvailable());
        Assert.True(sdk.ShowVexalRewardedAd());
        Assert.Equal("rewardedVideo", _h.Engine.VideoAds.Playing!.PlacementId);
        // Six seconds cover the playback, and the line shows that its end reaches the result
        // handler as finished.
        Assert.Equal(["The ad was successfully shown."], _h.LinesDuring(() => _h.Seconds(6)));
    }

    [Fact]
    public void The_rewarded_video_network_shows_the_loaded_video()
    {
        var sdk = _h.AddSdk(s => s.adSequences = [SdkHost.Sequence([Rewarded], skipFirst: false)]);
        // Nothing has loaded yet, so this attempt fails and starts another request; Settle then
        // gives the load time to finish.
        Assert.False(sdk.ShowAdmobRewardedVideo());
        _h.Settle();
        Assert.True(sdk.ShowAdmobRewardedVideo());
        Assert.Equal("gp-reward", _h.Ads.TopAd!.UnitId);
    }
}
