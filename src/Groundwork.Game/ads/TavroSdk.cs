using System.Globalization;
using Groundwork.Game.Promo;
using Groundwork.Game.Shell;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;

namespace Groundwork.Game.Ads;

/// <summary>
/// The ad SDK: holds the ad configuration (store, unit ids per store, banner and native
/// settings, ad sequences), picks the selected store's ids and addresses at start-up, requests
/// the units the configuration needs, and offers sequences, banner and native view, analytics
/// and the store addresses. One live instance, kept across scene loads; a later one removes itself.
/// </summary>
public sealed partial class TavroSdk : Component
{
    public const string DefaultGoogleRateUsUrl = "https://play.google.com/store/apps/details?id=";
    public const string DefaultAmazonRateUsUrl = "https://www.amazon.com/gp/mas/dl/android?p=";

    public AdSequence[] adSequences = [];
    public bool admobBanner;
    public bool admobNative;
    public bool hideNativeOnStart;
    public BannerSize admobBannerSize = BannerSize.SmartBanner;
    public AdPosition admobBannerPosition = AdPosition.Top;
    public AdPosition admobNativePosition = AdPosition.Top;
    public bool initialized;
    public string bundleIdentifier = "";
    public AndroidStore androidStore = AndroidStore.Google;

    public string gpMoreFunURL = "";
    public string gpRateUsURL = DefaultGoogleRateUsUrl;
    public string gpAdmobBannerID = "";
    public string gpAdmobInterstitialID = "";
    public string gpAdmobNativeID = "";
    public string gpAdmobHouseInterstitialID = "";
    public string gpAdmobRewardedID = "";
    public string gpVexalAdsID = "";

    public string amRateUsURL = DefaultAmazonRateUsUrl;
    public string amAdmobBannerID = "";
    public string amAdmobInterstitialID = "";
    public string amAdmobNativeID = "";
    public string amAdmobHouseInterstitialID = "";
    public string amAdmobRewardedID = "";

    // The Apple store set: configuration for an Apple build, never selected here.
    public string aSMoreFunURL = "";
    public string aSRateUsURL = "";
    public string aSAdmobBannerID = "";
    public string aSAdmobInterstitialID = "";
    public string aSAdmobNativeID = "";
    public string aSAdmobHouseInterstitialID = "";
    public string aSAdmobRewardedID = "";
    public string aSVexalAdsID = "";

    public string moreFunURL = "";
    public string rateUsURL = "";
    public string admobBannerID = "";
    public string admobNativeID = "";
    public string admobInterstitialID = "";
    public string admobHouseInterstitialID = "";
    public string admobRewardedID = "";
    public string vexalAdsID = "";

    public bool initAdmobBanner;
    public bool initAdmobNative;
    public bool initAdmobInterstitial;
    public bool initAdmobHouseInterstitial;
    public bool initAdmobRewarded;

    public static TavroSdk? _instance { get => ClassWideState.Current.TavroSdk; set => ClassWideState.Current.TavroSdk = value; }

    /// <summary>The promotion interstitial, copied under the SDK's node at start-up (a prefab path in level data).</summary>
    public NodeTemplate? TavroCrossPromo;

    /// <summary>The promotion interstitial found in the copy; null when there is none.</summary>
    public CrossPromo? crossPromo;

    /// <summary>Created with the SDK, before start-up runs.</summary>
    public AdMob adMob = null!;

    /// <summary>
    /// The live SDK, started, or null. Every live SDK has claimed or refused the slot in its
    /// creation step (the engine wakes each component of an active node), so there is nothing
    /// more to look up in the scenes.
    /// </summary>
    public static TavroSdk? Instance
    {
        get
        {
            var sdk = _instance;
            if (sdk is null) return null;
            sdk.initialize();
            return sdk;
        }
    }

    protected override void Awake()
    {
        var engine = Engine!;
        adMob = new AdMob(engine);
        bundleIdentifier = engine.Application.Identifier;
        if (_instance is null)
        {
            _instance = this;
            initialize();
            engine.Scenes.DontDestroyOnLoad(Node);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Destroy(Node);
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed SDK is no SDK: callers skip their ad calls from then on.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Start-up: picks the store's ids and addresses and requests the units the configuration needs. Runs once.</summary>
    public void initialize()
    {
        if (initialized) return;
        if (androidStore == AndroidStore.Amazon)
        {
            rateUsURL = amRateUsURL + bundleIdentifier;
            moreFunURL = rateUsURL + "&showAll=1";
            admobBannerID = amAdmobBannerID;
            admobInterstitialID = amAdmobInterstitialID;
            admobNativeID = amAdmobNativeID;
            admobHouseInterstitialID = amAdmobHouseInterstitialID;
            admobRewardedID = amAdmobRewardedID;
        }
        else
        {
            moreFunURL = gpMoreFunURL;
            rateUsURL = gpRateUsURL + bundleIdentifier;
            admobBannerID = gpAdmobBannerID;
            admobInterstitialID = gpAdmobInterstitialID;
            admobNativeID = gpAdmobNativeID;
            admobHouseInterstitialID = gpAdmobHouseInterstitialID;
            admobRewardedID = gpAdmobRewardedID;
            vexalAdsID = gpVexalAdsID;
        }

        CreateCrossPromo();
        if (admobBanner) initializeAdmobBanner();
        if (admobNative) initializeAdmobNative();
        adMob.hideNative = hideNativeOnStart;

        foreach (var sequence in adSequences ?? [])
        {
            if (sequence is null) continue;
            foreach (var network in sequence.adSequence ?? []) initAdNetwork(network);
            initAdNetwork(sequence.failOver);
            initAdNetwork(sequence.failOver2);
        }
        initialized = true;
    }

    // The copy wakes now, as a child of the SDK, and fetches its feed before its first frame.
    private void CreateCrossPromo()
    {
        if (Engine is not { } engine) return;
        if (TavroCrossPromo is null)
        {
            engine.Log.Warn("TavroSdk: no TavroCrossPromo template is set; the promotion interstitial is off");
            return;
        }
        Node copy;
        try
        {
            copy = TavroCrossPromo.Instantiate(engine);
        }
        catch (Exception e) when (e is LevelDataException or InvalidOperationException)
        {
            engine.Log.Error($"TavroSdk: the TavroCrossPromo template ({TavroCrossPromo}) could not be made, so the promotion interstitial is off: {e.Message}");
            return;
        }
        copy.Position = System.Numerics.Vector3.Zero;
        copy.Rotation = System.Numerics.Quaternion.Identity;
        copy.SetParent(Node, worldPositionStays: true);
        crossPromo = copy.GetComponentInChildren<CrossPromo>();
    }

    /// <summary>Makes sure the unit behind one network has been requested.</summary>
    public void initAdNetwork(AdNetwork adNetwork)
    {
        switch (adNetwork)
        {
            case AdNetwork.ADMOBINTERSTITIAL: initializeAdmobInterstitial(); break;
            case AdNetwork.ADMOBHOUSEINTERSTITIAL: initializeAdmobHouseInterstitial(); break;
            case AdNetwork.VEXALADS: initializeVexalAds(); break;
            case AdNetwork.ADMOBREWARDEDVIDEO: initializeAdmobRewardedVideo(); break;
        }
    }

    public void initializeAdmobBanner()
    {
        if (initAdmobBanner) return;
        if (StandardSize(admobBannerSize) is { } size) adMob.RequestBanner(admobBannerID, size, admobBannerPosition);
        initAdmobBanner = true;
    }

    public void initializeAdmobNative()
    {
        if (initAdmobNative) return;
        initAdmobNative = true;
        adMob.RequestNativeExpressAdView(admobNativeID, admobNativePosition);
    }

    public void initializeAdmobInterstitial()
    {
        if (initAdmobInterstitial) return;
        adMob.RequestInterstitial(admobInterstitialID);
        initAdmobInterstitial = true;
    }

    public void initializeAdmobHouseInterstitial()
    {
        if (initAdmobHouseInterstitial) return;
        adMob.RequestHouseInterstitial(admobHouseInterstitialID);
        initAdmobHouseInterstitial = true;
    }

    public void initializeAdmobRewardedVideo()
    {
        if (initAdmobRewarded) return;
        adMob.RequestRewardBasedVideo(admobRewardedID);
        initAdmobRewarded = true;
    }

    public void initializeVexalAds()
    {
        if (Engine is not { } engine) return;
        if (engine.IsDevelopmentBuild) vexalAdsID = engine.AdsSettings.DevelopmentVideoGameId;
        var video = engine.VideoAds;
        if (video.IsSupported && !video.IsInitialized) video.Initialize(vexalAdsID, false);
    }

    internal static AdSize? StandardSize(BannerSize size) => size switch
    {
        BannerSize.Banner => AdSize.Banner,
        BannerSize.MediumRectangle => AdSize.MediumRectangle,
        BannerSize.IABBanner => AdSize.IABBanner,
        BannerSize.Leaderboard => AdSize.Leaderboard,
        BannerSize.SmartBanner => AdSize.SmartBanner,
        _ => null,
    };

    /// <summary>Sends one custom analytics event named <paramref name="title"/>.</summary>
    public void LogScreen(string title) => Engine?.Analytics.CustomEvent(title);

    public void SetGenderAge(UserGender gender, int age)
    {
        if (Engine is not { } engine) return;
        var birthYear = DateTime.Now.Year - age;
        engine.Analytics.SetUserGender(gender);
        engine.Analytics.SetUserBirthYear(birthYear);
        Print("Gender set : " + gender + " Birth year: " + birthYear.ToString(CultureInfo.InvariantCulture));
    }

    public string MoreFunURL() => moreFunURL;

    public string RateUsURL() => rateUsURL;

    /// <summary>Shows the banner if one was requested; never requests one.</summary>
    public void ShowBanner()
    {
        if (adMob?.bannerView is not null) adMob.ShowAdmobBanner();
    }

    public void HideBanner()
    {
        if (adMob?.bannerView is not null) adMob.HideAdmobBanner();
    }

    /// <summary>Requests the native view the first time, then shows it.</summary>
    public void ShowNative()
    {
        initializeAdmobNative();
        adMob.ShowAdmobNative();
    }

    public void HideNative()
    {
        if (adMob?.nativeExpressAdView is not null) adMob.HideAdmobNative();
    }
}
