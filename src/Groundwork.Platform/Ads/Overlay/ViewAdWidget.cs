/*
 * Draws one banner or native view as UI nodes and keeps them in step with its ViewAd. The
 * constructor builds the node tree once and leaves it inactive; Sync then copies the view's state
 * onto it, visibility first, then rectangle, creative and picture. The view pushes nothing here,
 * so a change shows only at the next Sync. What was last placed and dressed is remembered, so that
 * unchanged values are not written again. Taps go the other way, from the root node to
 * ViewAd.Click.
 */
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Ads.Overlay;

/// <summary>
/// A banner or native view on screen: its creative at the view's rectangle (pixels of a
/// canvas that does not scale), with the "Ad" badge; a tap opens its click address.
/// </summary>
internal sealed class ViewAdWidget
{
    private readonly ViewAd _view;
    private readonly RectTransform _rect;
    private readonly Image _background;
    private readonly RawImage _picture;
    private readonly Text _title;
    /// <summary>
    /// Null for a banner, as are the two call-to-action fields, so Dress must test them.
    /// </summary>
    private readonly Text? _subtitle;
    private readonly Image? _ctaBox;
    private readonly Text? _ctaText;
    private AdCreative? _dressed;
    /// <summary>
    /// NaN equals no real coordinate, so the first Sync that finds the view on screen places the
    /// root.
    /// </summary>
    private ScreenRect _placed = new(float.NaN, 0, 0, 0);

    public ViewAdWidget(Node canvas, ViewAd view)
    {
        _view = view;
        Root = UiParts.Box(canvas, view.Format == AdFormat.Native ? "NativeAd" : "BannerAd", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, Vector2.One);
        _rect = Root.GetComponent<RectTransform>()!;
        _background = UiParts.Paint(Root, UiColor.White, raycastTarget: true);
        UiParts.Tap(Root, () => _view.Click());
        _picture = (RawImage)UiParts.Fill(Root, "Picture").AddComponent(new RawImage { raycastTarget = false });

        var bounds = view.Bounds;
        if (view.Format == AdFormat.Native)
        {
            // The native layout is in units of 1/320 of the height: at 160 pixels unit is 0.5,
            // giving a title font of 17 and a button of 100 by 26. These sizes are worked out
            // once; Sync resizes only the root.
            var unit = bounds.Height / 320f;
            _title = UiParts.Label(UiParts.Box(Root, "Title", new Vector2(0f, 0.62f), new Vector2(1f, 0.86f), new Vector2(0.5f), Vector2.Zero, new Vector2(-24f * unit, 0f)), "", (int)(34 * unit), UiColor.White, TextAnchor.MiddleCenter, bold: true);
            _subtitle = UiParts.Label(UiParts.Box(Root, "Subtitle", new Vector2(0f, 0.36f), new Vector2(1f, 0.62f), new Vector2(0.5f), Vector2.Zero, new Vector2(-24f * unit, 0f)), "", (int)(22 * unit), UiColor.White, TextAnchor.MiddleCenter);
            var cta = UiParts.At(Root, "CallToAction", new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(200f * unit, 52f * unit));
            _ctaBox = UiParts.Paint(cta, UiColor.White, SpriteKind.RoundedPanel);
            _ctaText = UiParts.Label(UiParts.Fill(cta, "Text"), "Install", (int)(28 * unit), UiColor.Black, TextAnchor.MiddleCenter, bold: true);
            UiParts.AdBadge(Root, new Vector2(0f, 1f), new Vector2(8f * unit, -8f * unit), 28f * unit);
        }
        else
        {
            var h = bounds.Height;
            // The shift and the narrowing together keep the title clear of the badge: at h = 50
            // the box is 60 narrower than the banner and moved 20 right, leaving 50 free on the
            // left and 10 on the right.
            _title = UiParts.Label(UiParts.Box(Root, "Title", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(h * 0.4f, 0f), new Vector2(-h * 1.2f, 0f)), "", (int)(h * 0.42f), UiColor.White, TextAnchor.MiddleCenter, bold: true);
            UiParts.AdBadge(Root, new Vector2(0f, 1f), new Vector2(h * 0.08f, -h * 0.08f), h * 0.36f);
        }
        Root.SetActive(false);
    }

    public Node Root { get; }

    public void Sync(UiTexture? picture)
    {
        var visible = _view.IsOnScreen;
        if (Root.ActiveSelf != visible) Root.SetActive(visible);
        // Placing and dressing wait until the view is drawn; the comparisons below then catch up
        // on what changed meanwhile.
        if (!visible) return;
        var bounds = _view.Bounds;
        if (bounds != _placed)
        {
            _placed = bounds;
            // Ad rectangles are top-left based; the canvas measures from the top-left corner with y up.
            _rect.anchoredPosition = new Vector2(bounds.X, -bounds.Y);
            _rect.sizeDelta = new Vector2(bounds.Width, bounds.Height);
        }
        // Compared by reference: a reload that brings another creative object dresses the nodes
        // again.
        if (_view.Creative is { } creative && !ReferenceEquals(creative, _dressed)) Dress(creative);
        if (_picture.texture != picture) _picture.texture = picture;
        _picture.Node.SetActive(picture is not null);
    }

    private void Dress(AdCreative creative)
    {
        _dressed = creative;
        _background.color = UiParts.Colour(creative.Background);
        var accent = UiParts.Colour(creative.Accent);
        _title.text = creative.Title;
        _title.color = accent;
        if (_subtitle is not null)
        {
            _subtitle.text = creative.Subtitle;
            _subtitle.color = accent;
        }
        if (_ctaBox is not null && _ctaText is not null)
        {
            _ctaBox.color = accent;
            _ctaText.color = UiParts.Colour(creative.Background);
        }
        var isPicture = creative.Kind == AdCreativeKind.Picture;
        // Set both ways, because a picture creative may be followed by one that needs its texts
        // back.
        _title.Node.SetActive(!isPicture);
        _subtitle?.Node.SetActive(!isPicture);
    }
}
