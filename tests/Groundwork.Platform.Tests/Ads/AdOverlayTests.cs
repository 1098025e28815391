using System.Numerics;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ads;

public class AdOverlayTests
{
    private static Node Find(AdsHost h, string name) => h.Engine.Scenes.FindByName(name) ?? throw new InvalidOperationException(name + " not on screen");

    private static Vector2 CentreOf(Node node) => node.GetComponent<RectTransform>()!.ScreenCenter;

    private static void Tap(AdsHost h, Vector2 at)
    {
        h.Engine.Input.Pointer.Tap(at);
        h.Host.Frame();
    }

    /// <summary>A game canvas with one full-screen button that counts its clicks.</summary>
    private static List<string> GameButtonUnderneath(AdsHost h)
    {
        var clicks = new List<string>();
        var canvas = new Node("Game");
        canvas.AddComponent(new Canvas { sortingOrder = 50 });
        var node = new Node("Everything");
        node.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        node.AddComponent(new Image());
        ((Button)node.AddComponent(new Button())).onClick.AddListener(() => clicks.Add("game"));
        node.SetParent(canvas, worldPositionStays: false);
        h.Host.Add(canvas);
        return clicks;
    }

    private static InterstitialAd ShownInterstitial(AdsHost h)
    {
        var ad = h.Ads.CreateInterstitial("inter-ok");
        ad.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        Assert.True(ad.Show());
        h.Host.Frames(2);
        return ad;
    }

    [Fact]
    public void Interstitial_covers_the_game_with_its_badge_takes_taps_and_closes_from_its_control()
    {
        var h = new AdsHost();
        var game = GameButtonUnderneath(h);
        ShownInterstitial(h);

        Assert.Equal("Ad", Find(h, "AdLabel").GetComponentInChildren<Text>()!.text);
        Assert.Equal("Crane Pro", Find(h, "Title").GetComponent<Text>()!.text);
        Assert.Same(Find(h, "[ad full screen]").GetComponent<Canvas>(), h.Engine.Ui.Canvases.MaxBy(c => c.sortingOrder));
        Tap(h, new Vector2(20, 20));
        Assert.Empty(game);
        Assert.True(h.Engine.IsAdOverlayOpen);

        Tap(h, CentreOf(Find(h, "Close")));
        h.Host.Frame();

        Assert.False(h.Engine.IsAdOverlayOpen);
        Assert.Null(h.Engine.Scenes.FindByName("FullScreenAd"));
        Tap(h, new Vector2(20, 20));
        Assert.Equal(["game"], game);
    }

    [Fact]
    public void Tapping_the_creative_opens_its_address_and_the_ad_stays()
    {
        var h = new AdsHost();
        ShownInterstitial(h);

        Tap(h, CentreOf(Find(h, "Title")));

        Assert.Equal(["https://example.org/crane"], h.Opened);
        Assert.True(h.Engine.IsAdOverlayOpen);
    }

    [Fact]
    public void Rewarded_video_shows_its_progress_and_countdown_and_keeps_its_close_control()
    {
        var h = new AdsHost();
        var video = h.Ads.RewardedVideo;
        video.LoadAd(AdRequest.Plain, "reward-ok");
        h.Seconds(0.5);
        video.Show();
        h.Host.Frame();
        var bar = Find(h, "Fill").GetComponent<Image>()!;
        Assert.Equal("Reward in 3 s", Find(h, "Countdown").GetComponent<Text>()!.text);

        h.Seconds(1.5);
        Assert.InRange(bar.fillAmount, 0.45f, 0.6f);
        Assert.Equal("Reward in 2 s", Find(h, "Countdown").GetComponent<Text>()!.text);
        Assert.NotNull(h.Engine.Scenes.FindByName("Close"));
        Assert.Null(h.Engine.Scenes.FindByName("Skip"));

        h.Seconds(2);
        Assert.Equal((1f, "Reward earned"), (bar.fillAmount, Find(h, "Countdown").GetComponent<Text>()!.text));
    }

    [Fact]
    public void Video_offers_its_skip_control_after_the_skip_time_and_skipping_reports_skipped()
    {
        var h = new AdsHost();
        h.Video.Initialize("game-1", testMode: false);
        h.Seconds(1);
        var results = new List<ShowResult>();
        h.Video.Show("video", results.Add);
        h.Host.Frame();
        Assert.Null(h.Engine.Scenes.FindByName("Skip"));
        Assert.Null(h.Engine.Scenes.FindByName("Close"));
        Assert.Equal("Dozer Run", Find(h, "Title").GetComponent<Text>()!.text);

        h.Seconds(2);
        Tap(h, CentreOf(Find(h, "Skip")));

        Assert.Equal([ShowResult.Skipped], results);
        h.Host.Frame();
        Assert.Null(h.Engine.Scenes.FindByName("FullScreenAd"));
    }

    [Theory]
    [InlineData(AdPosition.Bottom, 480f, 0f)]
    [InlineData(AdPosition.Top, 480f, 670f)]
    [InlineData(AdPosition.TopRight, 960f, 670f)]
    [InlineData(AdPosition.Center, 480f, 335f)]
    public void Banner_sits_at_its_anchor_and_a_tap_opens_its_address(AdPosition position, float x, float y)
    {
        var h = new AdsHost();
        var banner = h.Ads.CreateBanner("banner-ok", AdSize.Banner, position);
        banner.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        h.Host.Frames(2);

        var rect = Find(h, "BannerAd").GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new UiRect(x, y, 320f, 50f), rect);
        Tap(h, rect.center);
        Assert.Equal(["https://example.org/crane"], h.Opened);
        Assert.False(h.Engine.IsAdOverlayOpen);
    }

    [Fact]
    public void Native_view_is_360_by_320_and_follows_hide_show_and_destroy()
    {
        var h = new AdsHost();
        var native = h.Ads.CreateNativeView("native-ok", new AdSize(360, 320), AdPosition.Top);
        native.LoadAd(AdRequest.Plain);
        h.Seconds(1);
        h.Host.Frames(2);
        Assert.Equal(new UiRect(460f, 400f, 360f, 320f), Find(h, "NativeAd").GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal("Dozer Run", Find(h, "NativeAd").GetComponentInChildren<Text>()!.text);

        native.Hide();
        h.Host.Frame();
        Assert.Null(h.Engine.Scenes.FindByName("NativeAd"));
        native.Show();
        h.Host.Frame();
        Assert.NotNull(h.Engine.Scenes.FindByName("NativeAd"));
        native.Destroy();
        h.Host.Frames(2);
        Assert.Null(h.Engine.Scenes.FindByName("NativeAd"));
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_the_game_controls_read_nothing()
    {
        var h = new AdsHost();
        var input = h.Engine.Input;
        input.SetBotAxis("Boom", 1f);
        input.SetBotKey(Key.Space, held: true);
        h.Host.Frame();
        Assert.Equal((1f, true), (input.GetAxis("Boom"), input.GetKey(Key.Space)));

        ShownInterstitial(h);
        Assert.Equal((0f, false), (input.GetAxis("Boom"), input.GetKey(Key.Space)));

        h.Ads.TopAd!.Close();
        Assert.Equal((1f, true), (input.GetAxis("Boom"), input.GetKey(Key.Space)));
    }
}
