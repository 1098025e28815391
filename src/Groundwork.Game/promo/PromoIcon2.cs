using System.Collections;
using System.Xml.Linq;
using Groundwork.Game.Shell;
using Groundwork.Platform.Net;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Promo;

/// <summary>
/// A promotion icon in a menu: reads its own feed, shows the picture of the next game in
/// rotation (never this app) once it has downloaded, and opens that game's store page when
/// tapped. Its node carries the canvas group that hides and shows it.
/// </summary>
public sealed class PromoIcon2 : Component
{
    public const string DefaultIosFeedPath = "/radededudevuvi/kq_ios_icon2.xml";
    public const string DefaultFeedPath = "/radededudevuvi/kq_android_icon2.xml";

    public string promoText = "";
    public string thumbURL = "";
    public string link = "";
    public string crossPromoXMLUrlIOS = DefaultIosFeedPath;
    public string crossPromoXMLUrlWeb = DefaultFeedPath;
    public string crossPromoXMLUrlAndroid = DefaultFeedPath;
    public RawImage? promoImage;
    public int countAds = PromoFeed.DefaultRotationLength;

    /// <summary>The icons' own pick counter (not the interstitial's), shared by every icon for the whole run.</summary>
    public static ref double pickGame => ref ClassWideState.Current.PromoIconPick;

    private SelfPickLimit _selfPicks;
    private Func<PromoGame, bool>? _take;
    private Action<UiTexture>? _onUndecodable;
    private string _feedAddress = "";

    protected override void Start() => Request();

    /// <summary>Opens the picked game's store page; the icon hides at once and comes back with the next game.</summary>
    public void goPromoGame()
    {
        Shell.StoreNotice.AfterOpening(Engine?.UrlOpener.Open(link) == true);
        Request();
    }

    private void Request()
    {
        _selfPicks.Reset();
        StartRoutine(Fetch());
    }

    private IEnumerator Fetch()
    {
        var engine = Engine!;
        SetAlpha(0f);
        var fetch = PromoFileFetch.Start(engine, crossPromoXMLUrlIOS, crossPromoXMLUrlWeb, crossPromoXMLUrlAndroid);
        yield return fetch.Download;
        if (fetch.Read(engine.Log, "Tavro icon ERROR: ") is not { } document) yield break;
        _feedAddress = fetch.Address;
        if (ProcessGamesCount(document.SelectElements(PromoFeed.CountPath))) ProcessGames(document.SelectElements(PromoFeed.GamePath));
    }

    /// <summary>The last <c>count</c> sets <see cref="countAds"/>; false when one has a bad id (the feed is dropped there).</summary>
    public bool ProcessGamesCount(IReadOnlyList<XElement> list) =>
        PromoFeed.TryReadRotationLength(list, ref countAds, out var error) || Refuse(error);

    /// <summary>Advances the icons' pick and takes the game at that place; false when an entry is malformed.</summary>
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
            Print("tavro icon name matched");
            if (_selfPicks.AllowAnother(countAds)) StartRoutine(Fetch());
            else Logger?.Warn($"promotion icon: the last {Math.Max(1, countAds)} picks were all this app; no more fetching until the next tap");
            return false;
        }
        _selfPicks.Reset();
        Print("starting thumb setting : " + thumbURL);
        StartRoutine(setThumb());
        return true;
    }

    /// <summary>Downloads the icon picture; the icon shows only when the download completed.</summary>
    public IEnumerator setThumb()
    {
        var download = Engine!.Downloader.GetPicture(PromoAddress.Resolve(_feedAddress, thumbURL));
        yield return download;
        if (download.Progress != 1f || !UiTexture.TryCreate(download.Bytes, out var texture, out _)) yield break;
        if (promoImage is not null)
        {
            promoImage.texture = texture;
            // Its header passed; only the window's decoder can tell that the rest is broken.
            texture.Undecodable += _onUndecodable ??= HideUndecodable;
        }
        SetAlpha(1f);
        SetTappable(true);
    }

    // An icon whose picture cannot be drawn would be an empty frame that still opens a store page.
    private void HideUndecodable(UiTexture picture)
    {
        picture.Undecodable -= _onUndecodable;
        if (promoImage is null || !ReferenceEquals(promoImage.texture, picture)) return;
        Logger?.Warn($"promotion icon: the picture '{thumbURL}' could not be decoded; the icon stays hidden");
        SetAlpha(0f);
        SetTappable(false);
    }

    private void SetAlpha(float alpha)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    private void SetTappable(bool tappable)
    {
        if (GetComponent<CanvasGroup>() is not { } group) return;
        group.interactable = tappable;
        group.blocksRaycasts = tappable;
    }

    private bool Refuse(string error) => PromoFeed.Refuse(Logger, _feedAddress, error);
}
