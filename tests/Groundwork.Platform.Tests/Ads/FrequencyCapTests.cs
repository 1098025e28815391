/*
 * Checks that full-screen ads are held back after one has been shown, until enough play time has
 * passed. The helpers build a host with the cap switched on, load an interstitial, and show and
 * close one to start the cap. The tests then step the host's time and ask again, through new
 * loads, ads loaded earlier and the video service. Loading itself takes 0.5 s of host time, which
 * adds to the waits written in the tests.
 */
using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

/// <summary>The cap the full-screen stand-ins share: one ad in 60 s of play here.</summary>
public class FrequencyCapTests
{
    private static AdsHost Capped(AdsSettings? settings = null) =>
        new(settings, AdsHost.Inventory.Replace("\"frequencyCap\": { \"ads\": 0, \"playSeconds\": 0 }", "\"frequencyCap\": { \"ads\": 1, \"playSeconds\": 60 }"));

    /// <summary>
    /// The 0.5 s wait equals the inventory's default latency. The result is not checked here, so
    /// under the cap this returns a failed ad whose Show gives false.
    /// </summary>
    private static InterstitialAd Loaded(AdsHost h, string unit = "inter-ok")
    {
        var ad = h.Ads.CreateInterstitial(unit);
        ad.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        return ad;
    }

    private static void ShowAndClose(AdsHost h)
    {
        Assert.True(Loaded(h).Show());
        h.Ads.TopAd!.Close();
    }

    [Fact]
    public void A_second_request_within_the_cap_answers_no_fill_and_fills_again_once_the_play_time_is_over()
    {
        var h = Capped();
        ShowAndClose(h);

        var second = h.Ads.CreateInterstitial("inter-ok");
        var events = new AdEvents(second);
        second.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        Assert.Equal(AdLoadState.Failed, second.LoadState);
        // Only the start of the message is compared, as the text after the semicolon is left open.
        // Single also proves that the load raised one event and no more.
        Assert.StartsWith("failed: No fill (frequency cap of 1 full-screen ad per 60 s of play;", events.Seen.Single());

        h.Seconds(60);
        Assert.True(Loaded(h).Show());
    }

    [Fact]
    public void One_cap_holds_interstitials_rewarded_videos_and_the_video_service_together()
    {
        var h = Capped();
        h.Video.Initialize("game-1", testMode: false);
        h.Ads.RewardedVideo.LoadAd(AdRequest.Plain, "reward-ok");
        // inter-alt fills on its first load only, then alternates, so this must stay the first
        // load of that unit on this host.
        var preloaded = Loaded(h, "inter-alt");
        // With the 0.5 s spent in Loaded this makes 2 s, past the 1 s latency of "video".
        h.Seconds(1.5);
        Assert.True(h.Video.IsReady("video"));

        ShowAndClose(h);

        // Loaded before the cap began, still not shown within it.
        Assert.False(preloaded.Show());
        Assert.False(h.Ads.RewardedVideo.Show());
        Assert.False(h.Video.IsReady("video"));
        var results = new List<ShowResult>();
        h.Video.Show("video", results.Add);
        Assert.Equal([ShowResult.Failed], results);
        Assert.False(h.Engine.IsAdOverlayOpen);
        Assert.Contains(h.Host.LogLines, l => l.Contains("held back by the frequency cap", StringComparison.Ordinal));

        h.Seconds(60);
        Assert.True(h.Video.IsReady("video"));
        // Succeeds without another LoadAd, so the refused Show above did not use the ad up.
        Assert.True(preloaded.Show());
    }

    [Theory]
    [InlineData("paused", 0f)]
    [InlineData("half speed", 0.5f)]
    public void The_cap_counts_play_time_which_stands_still_while_paused(string state, float timeScale)
    {
        var h = Capped();
        ShowAndClose(h);
        h.Engine.Clock.TimeScale = timeScale;
        h.Seconds(61);
        Assert.False(Loaded(h).Show(), $"{state}: 61 s of real time let an ad through");
        h.Engine.Clock.TimeScale = 1f;
        // Tops play time up to 61 s: paused, 0 s have counted and 61 are added; at half speed,
        // 30.5 s have counted and 30.5 are added.
        h.Seconds(61 - 61 * timeScale);
        Assert.True(Loaded(h).Show(), state);
    }

    [Fact]
    public void Time_with_an_ad_on_screen_is_not_play_time()
    {
        var h = Capped();
        Assert.True(Loaded(h).Show());
        // Were these 90 s counted, the cap of 60 s would be over before the ad closes, and the
        // refusal after 30 s more would not happen.
        h.Seconds(90);
        h.Ads.TopAd!.Close();
        h.Seconds(30);
        Assert.False(Loaded(h).Show());
        h.Seconds(30);
        Assert.True(Loaded(h).Show());
    }

    [Fact]
    public void The_test_units_of_a_development_build_are_never_capped()
    {
        var h = Capped();
        ShowAndClose(h);
        // Loaded inside the cap that ShowAndClose has just started; an ordinary unit would answer
        // no fill here.
        var test = Loaded(h, h.Engine.AdsSettings.TestInterstitialUnitId);
        Assert.True(test.Show());
    }

    [Fact]
    public void A_rewarded_unit_that_offers_nothing_never_fills()
    {
        // The cap stays at 0 in this inventory and the unit keeps its creative, so the missing
        // reward alone makes the load fail.
        var h = new AdsHost(inventory: AdsHost.Inventory.Replace(", \"reward\": { \"amount\": 5, \"type\": \"coins\" }", ""));
        var video = h.Ads.RewardedVideo;
        var events = new AdEvents(video);
        video.LoadAd(AdRequest.Plain, "reward-ok");
        h.Seconds(0.5);
        Assert.Equal(["failed: No fill (the unit has no reward on offer)"], events.Seen);
    }
}
