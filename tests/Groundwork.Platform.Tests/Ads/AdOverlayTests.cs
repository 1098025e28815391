/*
 * Drives ads through a headless engine and checks what the player would see and press: full-screen
 * interstitials and videos, and the banner and native views laid over the game. Each test makes
 * its own AdsHost, loads an ad, lets simulated time pass until it is ready, shows it and then taps
 * or presses keys. Results are read from the scene nodes by name, from the addresses collected in
 * Opened and from the show results. Input and layout take effect as frames run, so the number of
 * frames between an action and its check matters.
 */
using System.Numerics;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ads;

public class AdOverlayTests
{
    /// <summary>
    /// Turns a missing node into an exception that names it. Tests that expect a node to be gone
    /// call FindByName directly and check for null.
    /// </summary>
    private static Node Find(AdsHost h, string name) => h.Engine.Scenes.FindByName(name) ?? throw new InvalidOperationException(name + " not on screen");

    private static Vector2 CentreOf(Node node) => node.GetComponent<RectTransform>()!.ScreenCenter;

    /// <summary>
    /// The tap is only queued on the pointer; the frame that follows delivers it to whatever lies
    /// on top at that point.
    /// </summary>
    private static void Tap(AdsHost h, Vector2 at)
    {
        h.Engine.Input.Pointer.Tap(at);
        h.Host.Frame();
    }

    /// <summary>A game canvas with one full-screen button that counts its clicks.</summary>
    private static List<string> GameButtonUnderneath(AdsHost h)
    {
        // The list is captured by the click handler and returned, so the caller sees clicks that
        // happen later.
        var clicks = new List<string>();
        var canvas = new Node("Game");
        canvas.AddComponent(new Canvas { sortingOrder = 50 });
        var node = new Node("Everything");
        // Anchors from zero to one with no extra size stretch the button over the whole canvas, so
        // a tap anywhere counts unless something above takes it.
        node.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        node.AddComponent(new Image());
        ((Button)node.AddComponent(new Button())).onClick.AddListener(() => clicks.Add("game"));
        node.SetParent(canvas, worldPositionStays: false);
        h.Host.Add(canvas);
        return clicks;
    }

    /// <summary>
    /// Loading takes simulated time, so Show is asserted: if the half second were too short, the
    /// test would stop here and not at a confusing later check. Two frames then put the ad on
    /// screen.
    /// </summary>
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
        // The ad's canvas must sort above the game's, which uses 50, or taps would reach the game
        // button first.
        Assert.Same(Find(h, "[ad full screen]").GetComponent<Canvas>(), h.Engine.Ui.Canvases.MaxBy(c => c.sortingOrder));
        // A corner away from the ad's controls. The same point is tapped again after closing and
        // then does reach the game, which proves that the ad was what blocked it.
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

    /// <summary>
    /// The tap lands on the title text, not on the creative itself, so the click has to count for
    /// the creative's whole area. The address is recorded in Opened.
    /// </summary>
    [Fact]
    public void Tapping_the_creative_opens_its_address_and_the_ad_stays()
    {
        var h = new AdsHost();
        ShownInterstitial(h);

        Tap(h, CentreOf(Find(h, "Title")));

        Assert.Equal(["https://example.org/crane"], h.Opened);
        Assert.True(h.Engine.IsAdOverlayOpen);
    }

    /// <summary>
    /// Looks up the full path because several controls have a child called Text, which a search by
    /// name could not tell apart.
    /// </summary>
    private static string TextOf(AdsHost h, string path) =>
        (h.Engine.Scenes.FindNode("/[ads]/[ad full screen]/FullScreenAd/" + path) ?? throw new InvalidOperationException(path + " not on screen")).GetComponent<Text>()!.text;

    private static bool Pressable(AdsHost h, string control) => Find(h, control).GetComponent<Button>()!.interactable;

    /// <summary>
    /// Returns right after Show without running a frame, so the caller decides when the first frame
    /// happens.
    /// </summary>
    private static void ShowRewarded(AdsHost h)
    {
        h.Ads.RewardedVideo.LoadAd(AdRequest.Plain, "reward-ok");
        h.Seconds(0.5);
        Assert.True(h.Ads.RewardedVideo.Show());
    }

    /// <summary>
    /// The video service must be initialised with a game id the inventory accepts, and needs time
    /// to get ready before Show. Without a results list no callback is passed.
    /// </summary>
    private static void ShowPlacement(AdsHost h, string placement, List<ShowResult>? results = null)
    {
        h.Video.Initialize("game-1", testMode: false);
        h.Seconds(1.5);
        h.Video.Show(placement, results is null ? null : results.Add);
    }

    // Which control each full-screen ad shows at its first frame, whether it can be pressed yet, and its label.
    [Theory]
    [InlineData("interstitial", "Close", true, "Close")]
    [InlineData("rewarded video", "Close", true, "Close")]
    [InlineData("video with a skip time", "Skip", false, "Skip in 2 s")]
    [InlineData("video without one", "Close", false, "Close in 6 s")]
    public void Every_full_screen_ad_shows_its_close_or_skip_control_with_the_key_from_its_first_frame(string ad, string control, bool pressable, string label)
    {
        var h = new AdsHost();
        switch (ad)
        {
            case "interstitial": ShownInterstitial(h); break;
            case "rewarded video": ShowRewarded(h); break;
            case "video with a skip time": ShowPlacement(h, "video"); break;
            default: ShowPlacement(h, "rewardedVideo"); break;
        }
        h.Host.Frame();

        Assert.True(h.Engine.IsAdOverlayOpen, ad);
        Assert.True(Find(h, control).ActiveInHierarchy, $"{ad}: no {control} control at its first frame");
        // The two controls exclude each other: an ad that has Close must not have a Skip node, and
        // the reverse.
        Assert.Null(h.Engine.Scenes.FindByName(control == "Close" ? "Skip" : "Close"));
        Assert.Equal((label, pressable), (TextOf(h, control + "/Text"), Pressable(h, control)));
        Assert.Equal("Esc", TextOf(h, control + "/Key/Text"));
    }

    [Fact]
    public void Rewarded_video_counts_down_to_what_it_rewards_and_can_be_closed_throughout()
    {
        var h = new AdsHost();
        ShowRewarded(h);
        h.Host.Frame();
        var bar = Find(h, "Fill").GetComponent<Image>()!;
        Assert.Equal("Watch to the end for 5 coins: 3 s", TextOf(h, "Countdown"));

        // Half of the 3 second video gives a fill of about 0.5, with some room for the extra
        // frame. The seconds left are rounded up, so just under 1.5 s reads as "2 s".
        h.Seconds(1.5);
        Assert.InRange(bar.fillAmount, 0.45f, 0.6f);
        Assert.Equal("Watch to the end for 5 coins: 2 s", TextOf(h, "Countdown"));
        Assert.True(Pressable(h, "Close"));

        // Now 3.5 seconds in, past the end: the bar stays at 1 and the text changes from a
        // countdown to the reward.
        h.Seconds(2);
        Assert.Equal((1f, "Reward earned: 5 coins"), (bar.fillAmount, TextOf(h, "Countdown")));
    }

    [Fact]
    public void Video_counts_down_to_its_skip_time_then_skipping_reports_skipped()
    {
        var h = new AdsHost();
        var results = new List<ShowResult>();
        ShowPlacement(h, "video", results);
        h.Host.Frame();
        Assert.Equal("Dozer Run", Find(h, "Title").GetComponent<Text>()!.text);
        // Skip is visible but not yet pressable, so this tap must be ignored and report nothing.
        Tap(h, CentreOf(Find(h, "Skip")));
        Assert.Empty(results);

        h.Seconds(1);
        Assert.Equal(("Skip in 1 s", false), (TextOf(h, "Skip/Text"), Pressable(h, "Skip")));
        // Together with the earlier frames this passes the placement's 2 second skip time, at
        // which the label drops its countdown and the button becomes pressable.
        h.Seconds(1);
        Assert.Equal(("Skip", true), (TextOf(h, "Skip/Text"), Pressable(h, "Skip")));
        Tap(h, CentreOf(Find(h, "Skip")));

        Assert.Equal([ShowResult.Skipped], results);
        h.Host.Frame();
        Assert.Null(h.Engine.Scenes.FindByName("FullScreenAd"));
    }

    /// <summary>
    /// Ties Escape to the action the watcher reads. Without this binding the game's count would be
    /// zero whatever the ads did.
    /// </summary>
    private const string CancelBinding = """{ "axes": [ { "name": "Cancel", "positive": ["Escape"] } ] }""";

    [Fact]
    public void Escape_closes_an_ad_or_skips_a_video_once_it_may_and_the_game_never_reads_that_press()
    {
        var h = new AdsHost();
        h.Engine.Input.SetBindings(InputBindings.Parse(CancelBinding, "test.json"));
        var gameSawCancel = 0;
        var watcher = new Node("Game");
        watcher.AddComponent(new CancelWatcher(() => gameSawCancel++));
        h.Host.Add(watcher);

        var results = new List<ShowResult>();
        ShowPlacement(h, "video", results);
        h.Host.Frame();
        PressEscape(h);
        Assert.True(h.Engine.IsAdOverlayOpen, "Escape skipped a video before its skip time");
        h.Seconds(2);
        // The same key that was refused before the skip time now ends the video with Skipped,
        // since more than 2 seconds have played.
        PressEscape(h);
        Assert.Equal([ShowResult.Skipped], results);

        ShownInterstitial(h);
        PressEscape(h);
        Assert.False(h.Engine.IsAdOverlayOpen, "Escape did not close the interstitial");
        // Covers all three presses: the one refused, the one that skipped and the one that closed
        // the interstitial.
        Assert.Equal(0, gameSawCancel);
    }

    private static void PressEscape(AdsHost h)
    {
        h.Engine.Input.PressKey(Key.Escape);
        // Several frames run so that a press still visible to the game in a frame after the ad has
        // closed would be counted too.
        h.Host.Frames(3);
    }

    private sealed class CancelWatcher(Action saw) : Component
    {
        protected internal override void Update()
        {
            if (Engine!.Input.GetActionDown("Cancel")) saw();
        }
    }

    /// <summary>
    /// On the 1280 by 720 screen the full-width banner takes the bottom strip and the first native
    /// view the bottom right corner, so they overlap. The second native view sits top left, touches
    /// neither and stays on screen throughout.
    /// </summary>
    [Fact]
    public void Two_view_ads_never_stack_the_one_shown_last_is_drawn_and_the_other_returns_when_it_hides()
    {
        var h = new AdsHost();
        var banner = h.Ads.CreateBanner("banner-ok", AdSize.SmartBanner, AdPosition.Bottom);
        var native = h.Ads.CreateNativeView("native-ok", new AdSize(360, 320), AdPosition.BottomRight);
        var apart = h.Ads.CreateNativeView("native-ok", new AdSize(360, 320), AdPosition.TopLeft);
        banner.LoadAd(AdRequest.Plain);
        h.Seconds(0.5);
        native.LoadAd(AdRequest.Plain);
        apart.LoadAd(AdRequest.Plain);
        h.Seconds(1);
        Assert.Equal((false, true, true), (banner.IsOnScreen, native.IsOnScreen, apart.IsOnScreen));

        native.Hide();
        // The banner comes back by itself once the native view covering it hides; it was never
        // hidden by a call of its own.
        Assert.True(banner.IsOnScreen);
        banner.Hide();
        native.Show();
        // Shown after the native view, the banner now wins the shared place, although the native
        // view won it earlier.
        banner.Show();
        Assert.Equal((true, false), (banner.IsOnScreen, native.IsOnScreen));
        h.Host.Frames(2);
        // Counts active nodes in the scene as well as the flags: the banner and the native view at
        // the top left.
        Assert.Equal(2, h.Engine.Scenes.FindObjectsOfType<RectTransform>().Count(r => r.Node.Name is "BannerAd" or "NativeAd" && r.Node.ActiveInHierarchy));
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
        // UiRect measures y from the bottom, so Bottom is 0 and Top is 670, the reverse of the
        // rectangles AdLayout returns.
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
        // Centred across, (1280 - 360) / 2 = 460; at the top, 720 - 320 = 400 measured from the
        // bottom.
        Assert.Equal(new UiRect(460f, 400f, 360f, 320f), Find(h, "NativeAd").GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal("Dozer Run", Find(h, "NativeAd").GetComponentInChildren<Text>()!.text);

        native.Hide();
        h.Host.Frame();
        Assert.Null(h.Engine.Scenes.FindByName("NativeAd"));
        // Showing again needs no second LoadAd, as the loaded ad outlives being hidden.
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
        // The bot holds the axis and the key for the whole test, so the readings change only
        // because an ad opens or closes.
        input.SetBotAxis("Boom", 1f);
        input.SetBotKey(Key.Space, held: true);
        h.Host.Frame();
        Assert.Equal((1f, true), (input.GetAxis("Boom"), input.GetKey(Key.Space)));

        ShownInterstitial(h);
        Assert.Equal((0f, false), (input.GetAxis("Boom"), input.GetKey(Key.Space)));

        h.Ads.TopAd!.Close();
        // No frame runs between Close and this check: the held input must be readable again at
        // once.
        Assert.Equal((1f, true), (input.GetAxis("Boom"), input.GetKey(Key.Space)));
    }
}
