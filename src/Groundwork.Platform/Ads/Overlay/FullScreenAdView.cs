using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Ads.Overlay;

/// <summary>
/// The full-screen ad on screen: a veil over the whole game (it takes every tap), the creative,
/// the "Ad" badge, and from the first frame its close or skip button (<see cref="AdControl"/>)
/// counting down to when it may be pressed; for videos a progress bar with a countdown, and for a
/// rewarded video what watching to the end earns. Built once and reused.
/// </summary>
internal sealed class FullScreenAdView
{
    private static readonly UiColor Veil = new(0f, 0f, 0f, 0.92f);
    private static readonly UiColor Dark = new(0.08f, 0.09f, 0.11f, 0.9f);

    private readonly Image _background;
    private readonly RawImage _picture;
    private readonly Text _title;
    private readonly Text _subtitle;
    private readonly Image _ctaBox;
    private readonly Text _ctaText;
    private readonly AdControl _close;
    private readonly AdControl _skip;
    private readonly Node _progress;
    private readonly Image _progressFill;
    private readonly Text _countdown;
    private AdPresentation? _presentation;
    private VideoPlayback? _playback;
    private (int Left, int SkipLeft, bool CanSkip) _shown = NothingShown;
    private static readonly (int, int, bool) NothingShown = (-1, -1, false);

    public FullScreenAdView(Node canvas)
    {
        Root = UiParts.Fill(canvas, "FullScreenAd");
        UiParts.Paint(Root, Veil, raycastTarget: true);

        // Inset 60 units, and 140 at the top so the close or skip button sits clear of the creative.
        var creative = UiParts.Box(Root, "Creative", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(-120f, -200f));
        _background = UiParts.Paint(creative, UiColor.White, SpriteKind.RoundedPanel, raycastTarget: true);
        UiParts.Tap(creative, Click);
        _picture = (RawImage)UiParts.Fill(creative, "Picture", 24f).AddComponent(new RawImage { raycastTarget = false });
        _title = UiParts.Label(UiParts.At(creative, "Title", new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1500f, 170f)), "", 110, UiColor.White, TextAnchor.MiddleCenter, bold: true);
        _subtitle = UiParts.Label(UiParts.At(creative, "Subtitle", new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(1500f, 120f)), "", 52, UiColor.White, TextAnchor.MiddleCenter);
        var cta = UiParts.At(creative, "CallToAction", new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(560f, 120f));
        _ctaBox = UiParts.Paint(cta, UiColor.White, SpriteKind.RoundedPanel);
        _ctaText = UiParts.Label(UiParts.Fill(cta, "Text"), "Learn more", 54, UiColor.Black, TextAnchor.MiddleCenter, bold: true);
        UiParts.AdBadge(creative, new Vector2(0f, 1f), new Vector2(24f, -24f), 56f);

        _close = new AdControl(Root, "Close", SpriteKind.Cross, Close);
        _skip = new AdControl(Root, "Skip", SpriteKind.ArrowRight, Skip);

        _progress = UiParts.At(Root, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1800f, 16f));
        UiParts.Paint(_progress, Dark);
        _progressFill = UiParts.Paint(UiParts.Fill(_progress, "Fill"), UiParts.Badge);
        _progressFill.imageType = ImageType.Filled;
        _progressFill.fillMethod = FillMethod.Horizontal;
        _countdown = UiParts.Label(UiParts.At(Root, "Countdown", new Vector2(0f, 0f), new Vector2(90f, 56f), new Vector2(1400f, 60f)), "", 40, UiColor.White, TextAnchor.MiddleLeft);

        Root.SetActive(false);
    }

    public Node Root { get; }

    public bool IsShowingSomething => _presentation is not null || _playback is not null;

    /// <summary>The key of the close or skip button: it acts as a tap on it would (nothing while it waits).</summary>
    public void PressByKey()
    {
        if (_presentation is not null) Close();
        else Skip();
    }

    /// <summary>Puts a full-screen ad or a video on screen (null for both: nothing), then keeps its clock-driven parts current.</summary>
    public void Sync(AdPresentation? presentation, VideoPlayback? playback, UiTexture? picture)
    {
        if (!ReferenceEquals(presentation, _presentation) || !ReferenceEquals(playback, _playback))
        {
            _presentation = presentation;
            _playback = playback;
            _shown = NothingShown;
            if (presentation is null && playback is null)
            {
                Root.SetActive(false);
                return;
            }
            Dress(presentation?.Creative ?? playback!.Creative);
            // A service video without a skip time shows the close button waiting for its end.
            var skippable = playback is { SkipAfterSeconds: not null };
            _skip.SetActive(skippable);
            _close.SetActive(!skippable);
            if (presentation is not null) _close.Show("Close", active: true);
            Root.SetActive(true);
        }
        if (!IsShowingSomething) return;
        if (_picture.texture != picture) _picture.texture = picture;
        _picture.Node.SetActive(picture is not null);

        var isVideo = playback is not null || presentation!.IsVideo;
        _progress.SetActive(isVideo);
        _countdown.Node.SetActive(isVideo);
        if (!isVideo) return;
        var progress = playback?.Progress ?? presentation!.Progress;
        _progressFill.fillAmount = progress;
        var total = playback?.DurationSeconds ?? presentation!.VideoSeconds;
        var left = SecondsUntil(total * (1 - progress));
        var skipLeft = playback?.SkipAfterSeconds is { } skipAt ? SecondsUntil(skipAt - playback.Elapsed) : 0;
        var canSkip = playback is { CanSkip: true };
        // Texts change once a second, not every frame.
        if ((left, skipLeft, canSkip) == _shown) return;
        _shown = (left, skipLeft, canSkip);
        if (playback is not null) ShowPlaybackControl(playback, canSkip, skipLeft, left);
        _countdown.text = presentation is { Format: AdFormat.Rewarded } rewarded
            ? RewardLine(rewarded, left)
            : left <= 0 ? "" : "Video ends in " + Seconds(left);
    }

    private void ShowPlaybackControl(VideoPlayback playback, bool canSkip, int skipLeft, int left)
    {
        if (playback.SkipAfterSeconds is null) _close.Show("Close in " + Seconds(left), active: false);
        else if (canSkip) _skip.Show("Skip", active: true);
        else _skip.Show("Skip in " + Seconds(Math.Max(1, skipLeft)), active: false);
    }

    private static string RewardLine(AdPresentation ad, int left)
    {
        var reward = ad.RewardAmount.ToString("0.##", CultureInfo.InvariantCulture) + " " + ad.RewardType;
        return left <= 0 ? "Reward earned: " + reward : "Watch to the end for " + reward + ": " + Seconds(left);
    }

    private static int SecondsUntil(double seconds) => Math.Max(0, (int)Math.Ceiling(seconds - 1e-6));

    private static string Seconds(int s) => s.ToString(CultureInfo.InvariantCulture) + " s";

    private void Dress(AdCreative creative)
    {
        _background.color = UiParts.Colour(creative.Background);
        var accent = UiParts.Colour(creative.Accent);
        _title.text = creative.Title;
        _title.color = accent;
        _subtitle.text = creative.Subtitle;
        _subtitle.color = accent;
        _ctaBox.color = accent;
        _ctaText.color = UiParts.Colour(creative.Background);
        _ctaText.text = creative.ClickAddress is null ? "" : "Learn more";
        _ctaBox.Node.SetActive(creative.ClickAddress is not null);
        var isPicture = creative.Kind == AdCreativeKind.Picture;
        _title.Node.SetActive(!isPicture);
        _subtitle.Node.SetActive(!isPicture);
    }

    private void Click() => _presentation?.Click();

    private void Close() => _presentation?.Close();

    private void Skip() => _playback?.Skip();
}
