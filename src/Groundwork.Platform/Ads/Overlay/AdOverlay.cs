using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Ads.Overlay;

/// <summary>
/// Draws the ad stand-ins as UI above every game canvas: banners and native views at their
/// anchors on a canvas in screen pixels, and the full-screen ad or video on a canvas above
/// that, whose veil takes every tap while it is open. Kept in step once per frame.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>Above any game canvas; the full-screen canvas sits one higher.</summary>
    public const int ViewsSortingOrder = 30000;

    private readonly Engine _engine;
    private readonly Node _views;
    private readonly FullScreenAdView _fullScreen;
    private readonly CreativePictures _pictures;
    private readonly Dictionary<ViewAd, ViewAdWidget> _widgets = [];
    private readonly List<ViewAd> _gone = [];
    private bool _keyPressed;

    /// <summary>The UI's cancel action (Escape among its keys) closes or skips the full-screen ad.</summary>
    public const string CloseAction = "Cancel";

    public AdOverlay(Engine engine, Node host)
    {
        _engine = engine;
        _pictures = new CreativePictures(engine);
        _views = new Node("[ad views]");
        _views.AddComponent(new Canvas { sortingOrder = ViewsSortingOrder, scaleWithScreenSize = false });
        var fullScreen = new Node("[ad full screen]");
        fullScreen.AddComponent(new Canvas { sortingOrder = ViewsSortingOrder + 1, referenceResolution = new Vector2(1920f, 1080f) });
        _fullScreen = new FullScreenAdView(fullScreen);
        _views.SetParent(host, worldPositionStays: false);
        fullScreen.SetParent(host, worldPositionStays: false);
    }

    public void Sync(MobileAds? ads, VideoAdsService? video)
    {
        if (ads is not null)
        {
            var screen = _engine.Ui.ScreenSize;
            ads.ScreenWidth = screen.X;
            ads.ScreenHeight = screen.Y;
            SyncViews(ads);
        }
        // The key acts a frame after it is pressed: the game, kept from input while the ad is
        // up, must not read the same press once the ad has gone.
        if (_keyPressed)
        {
            _keyPressed = false;
            _fullScreen.PressByKey();
        }
        var playback = video?.Playing;
        var presentation = playback is null ? ads?.TopAd : null;
        var creative = playback?.Creative ?? presentation?.Creative;
        _fullScreen.Sync(presentation, playback, creative is null ? null : _pictures.For(creative));
        _keyPressed = _fullScreen.IsShowingSomething && _engine.Input.GetUiActionDown(CloseAction);
    }

    private void SyncViews(MobileAds ads)
    {
        var views = ads.Views;
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!_widgets.TryGetValue(view, out var widget))
            {
                if (!view.IsOnScreen) continue;
                _widgets[view] = widget = new ViewAdWidget(_views, view);
            }
            widget.Sync(view.Creative is { } c ? _pictures.For(c) : null);
        }
        if (_widgets.Count == views.Count) return;
        foreach (var (view, widget) in _widgets)
        {
            if (!view.IsDestroyed) continue;
            widget.Root.Destroy();
            _gone.Add(view);
        }
        foreach (var view in _gone) _widgets.Remove(view);
        _gone.Clear();
    }
}
