using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Ads.Overlay;

/// <summary>
/// The full-screen ad on screen: a veil over the whole game (it takes every tap), the creative,
/// the "Ad" badge, a close control, and for videos a progress bar with a countdown and, for the
/// video-ads service, a skip control once skipping is allowed. Built once and reused.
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
    private readonly Node _close;
    private readonly Node _skip;
    private readonly Node _progress;
    private readonly Image _progressFill;
    private readonly Text _countdown;
    private AdPresentation? _presentation;
    private VideoPlayback? _playback;
    private int _shownSeconds = -1;

    public FullScreenAdView(Node canvas)
    {
        Root = UiParts.Fill(canvas, "FullScreenAd");
        UiParts.Paint(Root, Veil, raycastTarget: true);

        var creative = UiParts.Fill(Root, "Creative", 60f);
        _background = UiParts.Paint(creative, UiColor.White, SpriteKind.RoundedPanel, raycastTarget: true);
        UiParts.Tap(creative, Click);
        _picture = (RawImage)UiParts.Fill(creative, "Picture", 24f).AddComponent(new RawImage { raycastTarget = false });
        _title = UiParts.Label(UiParts.At(creative, "Title", new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1500f, 170f)), "", 110, UiColor.White, TextAnchor.MiddleCenter, bold: true);
        _subtitle = UiParts.Label(UiParts.At(creative, "Subtitle", new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(1500f, 120f)), "", 52, UiColor.White, TextAnchor.MiddleCenter);
        var cta = UiParts.At(creative, "CallToAction", new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(560f, 120f));
        _ctaBox = UiParts.Paint(cta, UiColor.White, SpriteKind.RoundedPanel);
        _ctaText = UiParts.Label(UiParts.Fill(cta, "Text"), "Learn more", 54, UiColor.Black, TextAnchor.MiddleCenter, bold: true);
        UiParts.AdBadge(creative, new Vector2(0f, 1f), new Vector2(24f, -24f), 56f);

        _close = UiParts.At(Root, "Close", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(96f, 96f));
        UiParts.Paint(_close, Dark, SpriteKind.Circle, raycastTarget: true);
        UiParts.Paint(UiParts.Fill(_close, "Cross", 26f), UiColor.White, SpriteKind.Cross);
        UiParts.Tap(_close, Close);

        _skip = UiParts.At(Root, "Skip", new Vector2(1f, 0f), new Vector2(-90f, 110f), new Vector2(260f, 96f));
        UiParts.Paint(_skip, Dark, SpriteKind.RoundedPanel, raycastTarget: true);
        UiParts.Label(UiParts.Box(_skip, "Text", Vector2.Zero, new Vector2(0.72f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero), "Skip", 48, UiColor.White, TextAnchor.MiddleCenter, bold: true);
        UiParts.Paint(UiParts.At(_skip, "Arrow", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(48f, 48f)), UiColor.White, SpriteKind.ArrowRight);
        UiParts.Tap(_skip, Skip);

        _progress = UiParts.At(Root, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1800f, 16f));
        UiParts.Paint(_progress, Dark);
        _progressFill = UiParts.Paint(UiParts.Fill(_progress, "Fill"), UiParts.Badge);
        _progressFill.imageType = ImageType.Filled;
        _progressFill.fillMethod = FillMethod.Horizontal;
        _countdown = UiParts.Label(UiParts.At(Root, "Countdown", new Vector2(0f, 0f), new Vector2(90f, 56f), new Vector2(900f, 60f)), "", 40, UiColor.White, TextAnchor.MiddleLeft);

        Root.SetActive(false);
    }

    public Node Root { get; }

    public bool IsShowingSomething => _presentation is not null || _playback is not null;

    /// <summary>Puts a full-screen ad or a video on screen (null for both: nothing), then keeps its clock-driven parts current.</summary>
    public void Sync(AdPresentation? presentation, VideoPlayback? playback, UiTexture? picture)
    {
        if (!ReferenceEquals(presentation, _presentation) || !ReferenceEquals(playback, _playback))
        {
            _presentation = presentation;
            _playback = playback;
            _shownSeconds = -1;
            if (presentation is null && playback is null)
            {
                Root.SetActive(false);
                return;
            }
            Dress(presentation?.Creative ?? playback!.Creative);
            _close.SetActive(presentation is not null);
            Root.SetActive(true);
        }
        if (!IsShowingSomething) return;
        if (_picture.texture != picture) _picture.texture = picture;
        _picture.Node.SetActive(picture is not null);

        var isVideo = playback is not null || presentation!.IsVideo;
        _progress.SetActive(isVideo);
        _countdown.Node.SetActive(isVideo);
        _skip.SetActive(playback is { CanSkip: true });
        if (!isVideo) return;
        var progress = playback?.Progress ?? presentation!.Progress;
        _progressFill.fillAmount = progress;
        var total = playback?.DurationSeconds ?? presentation!.VideoSeconds;
        var left = (int)Math.Ceiling(total * (1 - progress) - 1e-6);
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        _countdown.text = left <= 0
            ? (presentation is { Format: AdFormat.Rewarded } ? "Reward earned" : "")
            : (presentation is { Format: AdFormat.Rewarded } ? "Reward in " : "Video ends in ") + left.ToString(CultureInfo.InvariantCulture) + " s";
    }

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
