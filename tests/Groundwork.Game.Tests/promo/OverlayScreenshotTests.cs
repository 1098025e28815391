/*
 * Brings ads and promotion panels up over the game and checks the colours found at chosen points
 * of the saved picture. A test hands ScreenshotRig.Run an iterator that loads an overlay, waits
 * until it is ready and shows it, then measures the laid-out nodes and leaves the sample points in
 * locals. Run returns the path of the picture, and the pixel checks read it at those points, so
 * they must come after Run. The promotion tests also pass Run a callback that adds their own root
 * nodes. Without a display session the tests are skipped.
 */
using System.Collections;
using System.Numerics;
using Groundwork.Game.Promo;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;
using Groundwork.Platform.Ui;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Promo;

/// <summary>
/// Screenshots of the ads and the promotion over the game, drawn in a real window (Xvfb when
/// there is no display). Each checks a few pixels where the overlay must be; the pictures stay
/// in artifacts/screenshots for a person to look at.
/// </summary>
public sealed class OverlayScreenshotTests(DisplayFixture display) : IClassFixture<DisplayFixture>
{
    /// <summary>
    /// Also the colour expected of the watched part of the rewarded video's progress bar, which is
    /// compared at a wider tolerance (16 instead of 12).
    /// </summary>
    private static readonly (byte, byte, byte) Badge = (245, 196, 23);

    /// <summary>
    /// Throws with the node's name when nothing matches, so a failed lookup names the missing part
    /// instead of surfacing later as a null reference.
    /// </summary>
    private static Node Find(ScreenshotRig rig, string name) => rig.Engine.Scenes.FindByName(name) ?? throw new InvalidOperationException(name + " is not on screen");

    /// <summary>A part of the full-screen ad (the game's HUD has parts of the same names).</summary>
    private static Node FullScreenPart(ScreenshotRig rig, string path) =>
        Find(rig, "[ad full screen]").Find("FullScreenAd/" + path) ?? throw new InvalidOperationException(path + " is not in the full-screen ad");

    /// <summary>
    /// Compares channel by channel, bounds included, and needs all three within the tolerance: with
    /// Badge and 12, a blue of 35 passes and 36 fails, however close red and green are.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, int tolerance, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected about {expected}, got {actual}");

    /// <summary>
    /// An iterator, so nothing happens until a script yields it. Show comes after the wait because
    /// the ad has to be loaded first; the ten frames after it let the overlay settle before the
    /// caller measures it.
    /// </summary>
    private static IEnumerator ShowInterstitial(ScreenshotRig rig)
    {
        var ad = rig.Engine.Ads.CreateInterstitial("gw-google-interstitial");
        ad.LoadAd(AdRequest.Plain);
        yield return new WaitUntil(() => ad.IsLoaded);
        ad.Show();
        yield return ScreenshotRig.Frames(10);
    }

    [SkippableFact]
    public void Interstitial_over_the_game()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var rig = new ScreenshotRig();
        // Captured by Script and assigned there. Until Run has played the script they hold (0, 0),
        // which would sample a corner of the picture.
        Vector2 badge = default, veil = default;
        var path = rig.Run("ad-interstitial.png", r => Script());

        AssertNear(Badge, ScreenshotRig.PixelAt(path, badge), 12, "the Ad badge");
        var dark = ScreenshotRig.PixelAt(path, veil);
        // The limit is on the sum of the channels, an average below 30, so a dark tint passes
        // whatever its hue.
        Assert.True(dark.R + dark.G + dark.B < 90, $"the veil over the game should be dark, got {dark}");

        IEnumerator Script()
        {
            yield return ShowInterstitial(rig);
            // Thirty to the left of the label's centre, to meet the badge's background and keep
            // clear of lettering in the middle.
            badge = ScreenshotRig.CentreOf(FullScreenPart(rig, "Creative/AdLabel")) - new Vector2(30f, 0f);
            // Y grows upwards in these coordinates, so this is close to the lower left corner of
            // the window.
            veil = new Vector2(10f, 10f);
        }
    }

    [SkippableFact]
    public void Rewarded_video_with_its_progress()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var rig = new ScreenshotRig();
        Vector2 filled = default, ahead = default;
        var path = rig.Run("ad-rewarded.png", r => Script());

        AssertNear(Badge, ScreenshotRig.PixelAt(path, filled), 16, "the watched part of the progress bar");
        var rest = ScreenshotRig.PixelAt(path, ahead);
        Assert.True(rest.R + rest.G + rest.B < 120, $"the part still to watch should be dark, got {rest}");

        IEnumerator Script()
        {
            // The shipped rewarded units offer nothing and never fill; the test unit offers coins.
            var video = rig.Engine.Ads.RewardedVideo;
            video.LoadAd(AdRequest.Plain, rig.Engine.AdsSettings.TestRewardedUnitId);
            yield return new WaitUntil(() => video.IsLoaded);
            video.Show();
            // The video must be far enough in for the left end of the bar to be filled, yet not so
            // far that the right end is: a shorter wait can break the first check, a longer one
            // the second.
            yield return new WaitForSecondsRealtime(3f);
            var bar = FullScreenPart(rig, "Progress").GetComponent<RectTransform>()!.ScreenRect;
            // Both points come from one measurement, 4 in from either end at mid-height: a bar
            // from x 100 to 500 gives 104 and 496.
            filled = new Vector2(bar.x + 4f, bar.center.Y);
            ahead = new Vector2(bar.xMax - 4f, bar.center.Y);
        }
    }

    [SkippableFact]
    public void Service_video_shows_its_skip_button_counting_down_at_its_first_frame()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var rig = new ScreenshotRig();
        Vector2 face = default;
        var path = rig.Run("ad-video-first-frame.png", r => Script());

        // The waiting button's face, on the black veil beside the creative.
        AssertNear((51, 54, 61), ScreenshotRig.PixelAt(path, face), 10, "the skip button's face at the video's first frame");

        IEnumerator Script()
        {
            var service = rig.Engine.VideoAds;
            service.Initialize("gw-google-video", testMode: false);
            yield return new WaitUntil(() => service.IsReady("video"));
            service.Show("video");
            // One frame and no more. The label counts down, so its text is checked here inside the
            // script, while the video has just started, and not after Run.
            yield return ScreenshotRig.Frames(1);
            Assert.Equal("Skip in 5 s", FullScreenPart(rig, "Skip/Text").GetComponent<Text>()!.text);
            var rect = FullScreenPart(rig, "Skip").GetComponent<RectTransform>()!.ScreenRect;
            // Eight in from the left edge at mid-height, to land on the button's face and miss the
            // countdown text.
            face = new Vector2(rect.x + 8f, rect.center.Y);
        }
    }

    [SkippableFact]
    public void Service_video_with_its_skip_control()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var rig = new ScreenshotRig();
        Vector2 skip = default;
        var path = rig.Run("ad-video.png", r => Script());

        var control = ScreenshotRig.PixelAt(path, skip);
        Assert.True(control.R > 200 && control.G > 200 && control.B > 200, $"the skip label should be white, got {control}");

        IEnumerator Script()
        {
            var service = rig.Engine.VideoAds;
            service.Initialize("gw-google-video", testMode: false);
            yield return new WaitUntil(() => service.IsReady("video"));
            service.Show("video");
            // The pattern is also false while Playing is null, so this wait covers the time before
            // playback as well as the countdown.
            yield return new WaitUntil(() => service.Playing is { CanSkip: true });
            yield return ScreenshotRig.Frames(5);
            // A point on a letter's stroke would be fragile; the arrow's centre is solid white.
            skip = ScreenshotRig.CentreOf(FullScreenPart(rig, "Skip/Arrow"));
        }
    }

    [SkippableFact]
    public void Banner_and_native_view_over_the_game()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var rig = new ScreenshotRig();
        Vector2 banner = default, native = default;
        var path = rig.Run("ad-banner-native.png", r => Script());

        AssertNear((0x2E, 0x7D, 0x5B), ScreenshotRig.PixelAt(path, banner), 10, "the banner's background");
        AssertNear((0x1F, 0x4E, 0x79), ScreenshotRig.PixelAt(path, native), 10, "the native view's background");

        IEnumerator Script()
        {
            var ads = rig.Engine.Ads;
            var b = ads.CreateBanner("gw-google-banner", AdSize.SmartBanner, AdPosition.Bottom);
            var n = ads.CreateNativeView("gw-google-native", new AdSize(360, 320), AdPosition.TopRight);
            b.LoadAd(AdRequest.Plain);
            n.LoadAd(AdRequest.Plain);
            // The two requests run side by side, and neither node is measured until both views are
            // visible.
            yield return new WaitUntil(() => b.IsVisible && n.IsVisible);
            yield return ScreenshotRig.Frames(10);
            var bannerRect = Find(rig, "BannerAd").GetComponent<RectTransform>()!.ScreenRect;
            // Close to the lower right corner, 6 in and 4 up, where the plain background is
            // expected rather than the ad's content.
            banner = new Vector2(bannerRect.xMax - 6f, bannerRect.y + 4f);
            var nativeRect = Find(rig, "NativeAd").GetComponent<RectTransform>()!.ScreenRect;
            native = new Vector2(nativeRect.xMax - 6f, nativeRect.y + 6f);
        }
    }

    [SkippableFact]
    public void Promotion_interstitial_over_the_game()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var rig = new ScreenshotRig();
        CrossPromo? promo = null;
        Vector2 picture = default;
        var path = rig.Run("promo-interstitial.png", r => Script(), roots =>
        {
            // The script dereferences promo, so this callback has to assign it first. The search
            // includes inactive nodes and so finds the component even under a node that starts
            // switched off.
            var panel = rig.Content.InstantiatePrefab("promo/TavroCrossPromo");
            promo = panel.GetComponentInChildren<CrossPromo>(includeInactive: true);
            roots.Add(panel);
        });

        // The tower crane picture: blue sky in its upper left.
        AssertNear((70, 130, 180), ScreenshotRig.PixelAt(path, picture), 12, "the promoted game's picture");

        IEnumerator Script()
        {
            // Needs both the network flag and a finished request; a null www counts as not
            // finished.
            yield return new WaitUntil(() => promo!.network && promo.www is { IsDone: true });
            promo!.showTavroAds();
            yield return ScreenshotRig.Frames(10);
            var rect = promo.imgPromo512!.rectTransform.ScreenRect;
            // A tenth of the width from the left and a twentieth of the height down from the top:
            // a 400 by 400 picture at (100, 50) gives (140, 430).
            picture = new Vector2(rect.x + rect.width * 0.1f, rect.yMax - rect.height * 0.05f);
        }
    }

    [SkippableFact]
    public void Promotion_icon_on_a_menu_canvas()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var rig = new ScreenshotRig();
        PromoIcon2? icon = null;
        Vector2 picture = default;
        var path = rig.Run("promo-icon.png", r => Script(), roots =>
        {
            var menu = new Node("Menu");
            menu.AddComponent(new Canvas { sortingOrder = 20 });
            var node = rig.Content.InstantiatePrefab("promo/PromoIcon");
            node.SetParent(menu, worldPositionStays: false);
            icon = node.GetComponent<PromoIcon2>();
            roots.Add(menu);
        });

        // The bulldozer icon: orange sky in its upper part.
        AssertNear((200, 120, 60), ScreenshotRig.PixelAt(path, picture), 12, "the icon's picture");

        IEnumerator Script()
        {
            // Full opacity is the sign that the icon has its picture. PromoIcon2Tests find it at 0
            // after a failed feed or picture, so such a failure would keep the script waiting
            // here.
            yield return new WaitUntil(() => icon!.GetComponent<CanvasGroup>()!.alpha == 1f);
            yield return ScreenshotRig.Frames(10);
            var rect = icon!.promoImage!.rectTransform.ScreenRect;
            picture = new Vector2(rect.center.X, rect.yMax - rect.height * 0.1f);
        }
    }

    /// <summary>
    /// Covers a picture that fails late: the header check accepts it, the icon takes it as its
    /// texture, and the decoder refuses it when it is drawn. By then the icon has been shown and
    /// has to be hidden again.
    /// </summary>
    [SkippableFact]
    public async Task A_promotion_icon_whose_picture_passes_the_header_check_but_does_not_decode_stays_hidden_and_untappable()
    {
        Skip.If(display.Session is null, display.SkipReason);
        // The signature and IHDR are whole (a 1x1 PNG), the pixel data is cut off.
        var broken = Platform.Tests.Net.TestPictures.SmallPng()[..45];
        // The precondition of this test: if the header check refused the data, the decoder would
        // not be reached. The 45 bytes are the 8-byte signature, the 25-byte IHDR chunk and 12
        // bytes of what follows.
        Assert.True(UiTexture.TryCreate(broken, out _, out _));
        await using var server = new Platform.Tests.Net.LoopbackServer(x => x.Path switch
        {
            Feeds.AndroidIconPath => x.RespondAsync(200, "OK", System.Text.Encoding.UTF8.GetBytes(
                Feeds.Games("1", Feeds.Entry("1", "Game 1", "/broken.png", Feeds.StoreLink("com.example.game1"))))),
            "/broken.png" => x.RespondAsync(200, "OK", broken),
            _ => x.RespondAsync(404, "Not Found", []),
        });
        var rig = new ScreenshotRig();
        // Set before Run, so that the icon's feed path is joined to the loopback server's address.
        rig.Engine.AdsSettings = new AdsSettings { PromoHost = server.Url("/") };
        PromoIcon2? icon = null;
        // The returned path is dropped because the checks below read the icon's state and the log,
        // not pixels.
        rig.Run("promo-icon-undecodable.png", r => Script(), roots =>
        {
            var menu = new Node("Menu");
            menu.AddComponent(new Canvas { sortingOrder = 20 });
            var node = rig.Content.InstantiatePrefab("promo/PromoIcon");
            node.SetParent(menu, worldPositionStays: false);
            icon = node.GetComponent<PromoIcon2>();
            roots.Add(menu);
        });

        var group = icon!.GetComponent<CanvasGroup>()!;
        // Opacity alone would not be enough: a transparent group that still blocks raycasts would
        // swallow taps meant for what lies beneath it.
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
        // Two layers report the failure: this line gives the picture's format and size, the next
        // ties it to the address written in the feed.
        Assert.Contains("ui: picture Png 1x1 not shown: the decoder refused it", rig.Log.Lines);
        Assert.Contains("promotion icon: the picture '/broken.png' could not be decoded; the icon stays hidden", rig.Log.Lines);

        IEnumerator Script()
        {
            // Shown once downloaded; the same frame's draw finds the data broken.
            yield return new WaitUntil(() => icon!.promoImage!.texture is not null);
            yield return ScreenshotRig.Frames(10);
        }
    }
}
