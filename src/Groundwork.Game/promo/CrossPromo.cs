using System.Collections;
using System.Xml.Linq;
using Groundwork.Game.Shell;
using Groundwork.Platform.Net;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Promo;

/// <summary>
/// The full-screen promotion interstitial: downloads the promotion feed, picks the next game in
/// rotation (never this app), downloads its picture, and on request shows a panel with its title
/// and picture; a tap opens its store page, the close button hides it. Sits on a node with a
/// canvas group whose parent carries the panel's canvas.
/// </summary>
public sealed class CrossPromo : Component
{
    public const string DefaultFeedPath = "/radededudevuvi/kq_android_interstitial.xml";
    public const string TitleNodeName = "_t8t_title";
    public const string PictureNodeName = "_promo512";

    public string promoText = "";
    public string thumbURL = "";
    public string link = "";
    public string crossPromoXMLUrlIOS = DefaultFeedPath;
    public string crossPromoXMLUrlWeb = DefaultFeedPath;
    public string crossPromoXMLUrlAndroid = DefaultFeedPath;

    /// <summary>The picture download of the picked game; null before the first pick.</summary>
    public Download? www;

    public Canvas? thisCanv;
    public Text? txtTitle;
    public RawImage? imgPromo512;
    public bool network;
    public int countAds = PromoFeed.DefaultRotationLength;

    /// <summary>The rotation place of the last picked game, shared by every interstitial for the whole run.</summary>
    public static ref double pickGame => ref ClassWideState.Current.CrossPromoPick;

    private SelfPickLimit _selfPicks;
    private Func<PromoGame, bool>? _take;
    private string _feedAddress = "";
    private Download? _shownDownload;
    private UiTexture? _shownTexture;

    protected override void Start() => requestTavroAds();

    /// <summary>Fetches the feed again (the next game of the rotation).</summary>
    public void requestTavroAds()
    {
        _selfPicks.Reset();
        StartRoutine(Fetch());
    }

    /// <summary>
    /// Shows the panel when a feed has been read, the picked game's picture download has ended and
    /// the full-screen frequency cap allows.
    /// </summary>
    public void showTavroAds()
    {
        if (!network) return;
        if (www is not { IsDone: true } picture)
        {
            Print("no ads available");
            return;
        }
        if (!IsShowing && HeldBackByTheCap()) return;
        if (thisCanv is not null) thisCanv.Enabled = true;
        // A failed picture download still ends the wait: the panel shows without a picture.
        if (imgPromo512 is not null) imgPromo512.texture = TextureOf(picture);
        SetAlpha(1f);
    }

    private bool IsShowing => thisCanv is { Enabled: true } && GetComponent<CanvasGroup>() is not { alpha: < 1f };

    // The panel is a full-screen ad of our own: it shares the networks' frequency cap, so a capped
    // moment that falls over to it shows nothing either. Shown, it counts as an impression.
    private bool HeldBackByTheCap()
    {
        if (Engine?.AdPacing is not { } pacing) return false;
        if (pacing.IsCapped(out var left))
        {
            Logger?.Info($"promotion interstitial: held back by the frequency cap ({Math.Ceiling(left):0} s of play to go); nothing shown");
            return true;
        }
        pacing.Record();
        return false;
    }

    /// <summary>Opens the picked game's store page, then closes the panel.</summary>
    public void goPromoGame()
    {
        Engine?.UrlOpener.Open(link);
        closePromoGame();
    }

    /// <summary>Hides the panel and fetches the next game.</summary>
    public void closePromoGame()
    {
        SetAlpha(0f);
        if (thisCanv is not null) thisCanv.Enabled = false;
        requestTavroAds();
    }

    private IEnumerator Fetch()
    {
        var engine = Engine!;
        thisCanv = Node.Parent?.GetComponent<Canvas>();
        txtTitle ??= engine.Scenes.FindByName(TitleNodeName)?.GetComponent<Text>();
        imgPromo512 ??= engine.Scenes.FindByName(PictureNodeName)?.GetComponent<RawImage>();
        RaiseAboveEveryCanvas();
        if (thisCanv is not null) thisCanv.Enabled = false;
        SetAlpha(0f);

        var fetch = PromoFileFetch.Start(engine, crossPromoXMLUrlIOS, crossPromoXMLUrlWeb, crossPromoXMLUrlAndroid);
        yield return fetch.Download;
        if (fetch.Read(engine.Log, "Tavro Interstitial ERROR: ") is not { } document) yield break;
        _feedAddress = fetch.Address;
        if (ProcessGamesCount(document.SelectElements(PromoFeed.CountPath)) && ProcessGames(document.SelectElements(PromoFeed.GamePath)))
            network = true;
    }

    // The panel must cover every other UI: each canvas at or above it lifts it one higher.
    private void RaiseAboveEveryCanvas()
    {
        if (thisCanv is null || Engine is not { } engine) return;
        foreach (var canvas in engine.Scenes.FindObjectsOfType<Canvas>())
            if (canvas.sortingOrder >= thisCanv.sortingOrder) thisCanv.sortingOrder = canvas.sortingOrder + 1;
    }

    /// <summary>The last <c>count</c> sets <see cref="countAds"/>; false when one has a bad id (the feed is dropped there).</summary>
    public bool ProcessGamesCount(IReadOnlyList<XElement> list) =>
        PromoFeed.TryReadRotationLength(list, ref countAds, out var error) || Refuse(error);

    /// <summary>Advances the pick and takes the game at that place; false when an entry is malformed (the feed is dropped there).</summary>
    public bool ProcessGames(IReadOnlyList<XElement> list) =>
        PromoFeed.TryPickGames(list, ref pickGame, countAds, _take ??= Take, out var error) || Refuse(error);

    // This app's own entry fetches again and ends the feed; another game's picture starts downloading.
    private bool Take(PromoGame game)
    {
        promoText = game.PromoText;
        thumbURL = game.ThumbUrl;
        link = game.Link;
        if (PromoFeed.NamesApp(link, Engine?.Application.Identifier ?? ""))
        {
            Print("name matched intersitial");
            FetchAgainAfterSelfPick();
            return false;
        }
        _selfPicks.Reset();
        StartRoutine(setThumb());
        return true;
    }

    /// <summary>Starts the picked game's picture download; the title changes at once, the picture on the next show.</summary>
    public IEnumerator setThumb()
    {
        var engine = Engine!;
        www = engine.Downloader.GetPicture(PromoAddress.Resolve(_feedAddress, thumbURL));
        if (txtTitle is not null) txtTitle.text = promoText;
        yield return www;
    }

    private void FetchAgainAfterSelfPick()
    {
        if (_selfPicks.AllowAnother(countAds))
        {
            StartRoutine(Fetch());
            return;
        }
        Logger?.Warn($"promotion interstitial: the last {Math.Max(1, countAds)} picks were all this app; no more fetching until the next request");
    }

    private UiTexture? TextureOf(Download picture)
    {
        if (ReferenceEquals(picture, _shownDownload)) return _shownTexture;
        _shownDownload = picture;
        _shownTexture = picture.Error is null && UiTexture.TryCreate(picture.Bytes, out var texture, out _) ? texture : null;
        return _shownTexture;
    }

    private void SetAlpha(float alpha)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    private bool Refuse(string error) => PromoFeed.Refuse(Logger, _feedAddress, error);
}
