/*
 * Follows interstitials and rewarded videos from load to close, as seen by the game: overlay
 * state, event order, taps and rewards. Each test loads an ad, waits out the 0.5 s latency, calls
 * Show, and then works on the open ad through Ads.TopAd. The open ad is an object apart from the
 * one that was loaded, which is why closing and clicking go through TopAd. Unless AutoCloseSeconds
 * is set, the tests close the ads themselves.
 */
using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

public class MobileAdsFullScreenTests
{
    [Fact]
    public void An_interstitial_shows_once_over_the_game_and_takes_its_input_until_closed()
    {
        var h = new AdsHost();
        var ad = h.Ads.CreateInterstitial("inter-ok");
        var events = new AdEvents(ad);
        // Showing before any load is refused with a warning, counted at once so that later
        // refusals cannot blur the number.
        Assert.False(ad.Show());
        Assert.Single(h.Warnings);
        ad.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        Assert.True(ad.Show());
        Assert.True(h.Engine.IsAdOverlayOpen);
        Assert.Same(h.Ads.TopAd, h.Ads.OpenAds[0]);
        Assert.False(ad.IsLoaded);
        Assert.False(ad.Show());
        // An interstitial object serves one showing: a load after it is ignored, so the state
        // stays Used and no second "loaded" reaches the events.
        ad.LoadAd(AdRequest.Plain);
        Assert.Equal(AdLoadState.Used, ad.LoadState);

        h.Seconds(30);
        Assert.True(h.Engine.IsAdOverlayOpen);
        h.Ads.TopAd!.Close();
        Assert.False(h.Engine.IsAdOverlayOpen);
        Assert.Equal(["loaded", "opening", "closed"], events.Seen);
    }

    [Fact]
    public void Tapping_a_full_screen_ad_leaves_the_application_and_the_ad_stays_open()
    {
        var h = new AdsHost();
        var ad = h.Ads.CreateInterstitial("inter-ok");
        var events = new AdEvents(ad);
        ad.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        ad.Show();
        // Click returns true because the host's opener accepted the address. No "closed" follows,
        // unlike a banner tap, since the overlay is still up.
        Assert.True(h.Ads.TopAd!.Click());
        Assert.Equal(["https://example.org/crane"], h.Opened);
        Assert.True(h.Engine.IsAdOverlayOpen);
        Assert.Equal(["loaded", "opening", "leaving"], events.Seen);
    }

    [Fact]
    public void Without_an_address_opener_a_tap_leads_nowhere_and_says_so()
    {
        var h = new AdsHost();
        h.Ads.OpenAddress = null;
        var ad = h.Ads.CreateInterstitial("inter-ok");
        var events = new AdEvents(ad);
        ad.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        ad.Show();
        Assert.False(h.Ads.TopAd!.Click());
        Assert.DoesNotContain("leaving", events.Seen);
        Assert.Equal(["mobile ads: no address opener; 'https://example.org/crane' not opened"], h.Warnings);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_and_the_shared_object_can_load_the_next_meanwhile()
    {
        var h = new AdsHost();
        var video = h.Ads.RewardedVideo;
        var events = new AdEvents(video);
        video.LoadAd(AdRequest.Plain, "reward-ok");
        h.Seconds(0.5);
        Assert.True(video.Show());
        // Keep this reference: the shared RewardedVideo goes on to its next load while this object
        // stands for the video on screen.
        var shown = h.Ads.TopAd!;
        Assert.True(shown.IsVideo);
        video.LoadAd(AdRequest.Plain, "reward-ok");
        // Half of the 3 s video, so Progress is 1.5 / 3 = 0.5; the second load needed only 0.5 s
        // of it and is already done.
        h.Seconds(1.5);
        Assert.Equal(0.5f, shown.Progress, 3);
        Assert.True(video.IsLoaded);
        h.Seconds(1.5);
        // The reward comes when the video ends, before Close, so "rewarded" precedes "closed" in
        // the list.
        Assert.True(shown.VideoEnded);
        shown.Close();
        Assert.Equal(["loaded", "opening", "started", "loaded", "rewarded 5 coins", "closed"], events.Seen);
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_end_gives_no_reward()
    {
        var h = new AdsHost();
        var video = h.Ads.RewardedVideo;
        var events = new AdEvents(video);
        video.LoadAd(AdRequest.Plain, "reward-ok");
        h.Seconds(0.5);
        video.Show();
        h.Seconds(1);
        h.Ads.TopAd!.Close();
        // Runs well past the 3 s length, so a reward still pending after the early close would
        // show up in the events.
        h.Seconds(5);
        Assert.Equal(["loaded", "opening", "started", "closed"], events.Seen);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void With_auto_close_set_full_screen_ads_close_by_themselves_after_any_video()
    {
        var h = new AdsHost(new AdsSettings { AutoCloseSeconds = 1 });
        var inter = h.Ads.CreateInterstitial("inter-ok");
        inter.LoadAd(AdRequest.Plain);
        h.Ads.RewardedVideo.LoadAd(AdRequest.Plain, "reward-ok");
        h.Seconds(0.5);
        // Attached after the load has finished, so the expected list starts at "opening".
        var events = new AdEvents(h.Ads.RewardedVideo);
        inter.Show();
        h.Ads.RewardedVideo.Show();
        Assert.Equal(2, h.Ads.OpenAds.Count);
        // The interstitial has no video and closes after its 1 s. The rewarded video has been
        // playing beneath the same second, so it needs 3 s more to reach 3 + 1 = 4.
        h.Seconds(1);
        Assert.Single(h.Ads.OpenAds);
        Assert.True(h.Ads.TopAd!.IsVideo);
        h.Seconds(3); // video of 3 s, then 1 s
        Assert.Equal(["opening", "started", "rewarded 5 coins", "closed"], events.Seen);
        Assert.False(h.Engine.IsAdOverlayOpen);
    }
}
