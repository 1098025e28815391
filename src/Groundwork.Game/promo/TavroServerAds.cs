using System.Collections;
using System.Globalization;
using System.Xml.Linq;
using Groundwork.Game.Shell;
using Groundwork.Platform.Net;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Promo;

/// <summary>
/// The remote ads switch: downloads the ads-settings file once per run, finds the running
/// game's entry and publishes whether its ads are on in <see cref="adsEnabling"/>. One live
/// instance, kept across scene loads; a later one removes itself.
/// </summary>
public sealed class TavroServerAds : Component
{
    public const string DefaultSettingsPath = "/radededudevuvi/kq_ios_ads_settings.xml";

    public bool adsEnabling;
    public string promoText = "";
    public string adsValue = "";
    public string crossPromoXMLUrlIOS = DefaultSettingsPath;
    public string crossPromoXMLUrlWeb = DefaultSettingsPath;
    public string crossPromoXMLUrlAndroid = DefaultSettingsPath;
    public int countAds = PromoFeed.DefaultRotationLength;

    public static TavroServerAds? _instance { get => ClassWideState.Current.TavroServerAds; set => ClassWideState.Current.TavroServerAds = value; }

    /// <summary>The pick counter; lasts for the whole run.</summary>
    public static ref double pickGame => ref ClassWideState.Current.ServerAdsPick;

    // The file being processed, for error lines.
    private string _address = "";

    /// <summary>
    /// The live switch, or null. Every live one has claimed or refused the slot when it woke, so
    /// there is nothing more to look up in the scenes.
    /// </summary>
    public static TavroServerAds? Instance => _instance;

    protected override void Awake()
    {
        if (_instance is null)
        {
            _instance = this;
            Engine!.Scenes.DontDestroyOnLoad(Node);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Destroy(Node);
        }
    }

    protected override void Start()
    {
        // A duplicate is on its way out: it must not download.
        if (ReferenceEquals(_instance, this)) StartRoutine(Fetch());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private IEnumerator Fetch()
    {
        var engine = Engine!;
        var fetch = PromoFileFetch.Start(engine, crossPromoXMLUrlIOS, crossPromoXMLUrlWeb, crossPromoXMLUrlAndroid);
        yield return fetch.Download;
        if (fetch.Read(engine.Log, "Tavro icon ERROR: ") is not { } document) yield break;
        _address = fetch.Address;
        if (ProcessGamesCount(document.SelectElements(PromoFeed.CountPath))) ProcessGames(document.SelectElements(PromoFeed.GamePath));
    }

    /// <summary>The last <c>count</c> sets <see cref="countAds"/>; false when one has a bad id (processing stops there).</summary>
    public bool ProcessGamesCount(IReadOnlyList<XElement> list) =>
        PromoFeed.TryReadRotationLength(list, ref countAds, out var error) || Refuse(error);

    /// <summary>Compares the k-th entry with k (up to <see cref="countAds"/>) and reads the running game's entry; false when an entry is malformed.</summary>
    public bool ProcessGames(IReadOnlyList<XElement> list)
    {
        var app = Engine?.Application.Identifier ?? "";
        foreach (var game in list)
        {
            if (pickGame < countAds) pickGame++;
            Print("id : " + pickGame.ToString("0", CultureInfo.InvariantCulture));
            if (!PromoFeed.TryReadId(game, out var id, out var error)) return Refuse(error);
            if (id != pickGame) continue;

            if (!PromoFeed.TryReadChild(game, "bundleId", out var bundleId, out error)) return Refuse(error);
            promoText = bundleId;
            if (PromoFeed.NamesApp(bundleId, app))
            {
                Print("Bundle Identifier matched");
                if (!PromoFeed.TryReadChild(game, "adsEnabled", out var enabled, out error)) return Refuse(error);
                adsValue = enabled;
                adsEnabling = adsValue != "false";
                return true;
            }
            Print("finding next game id");
            Print("game not found so enablind default ads true");
            adsEnabling = true;
        }
        return true;
    }

    private bool Refuse(string error) => PromoFeed.Refuse(Logger, _address, error);
}
