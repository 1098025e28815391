using Groundwork.Platform.Ads;
using Groundwork.Platform.Hosting;

namespace Groundwork.Game.Ads;

/// <summary>
/// The SDK's wrapper over the mobile-ads plug-in: creates each ad object, attaches its
/// handlers, loads it with a plain request, shows and hides it. A development build loads the
/// plug-in's test units instead of the configured ones.
/// </summary>
public sealed partial class AdMob
{
    /// <summary>The native view's fixed size, width × height.</summary>
    public static readonly AdSize NativeViewSize = new(360, 320);

    public BannerAd? bannerView;
    public NativeAdView? nativeExpressAdView;
    public InterstitialAd? interstitial;
    public InterstitialAd? houseInterstitial;
    public RewardedVideoAd? rewardBasedVideo;
    public bool hideNative;

    private readonly Engine _engine;
    private bool _rewardedHandlersAttached;

    public AdMob(Engine engine) => _engine = engine;

    private MobileAds Plugin => _engine.Ads;

    private string ForBuild(string adUnitId, AdFormat format) =>
        _engine.IsDevelopmentBuild ? _engine.AdsSettings.TestUnitIdFor(format) : adUnitId ?? "";

    private static AdRequest PlainRequest() => AdRequest.Plain;

    public void RequestBanner(string adID, AdSize size, AdPosition adPosition)
    {
        adID = ForBuild(adID, AdFormat.Banner);
        // A second banner would sit on top of the first for the rest of the run.
        bannerView?.Destroy();
        var view = Plugin.CreateBanner(adID, size, adPosition);
        bannerView = view;
        AttachViewHandlers(view, HandleOnAdLoaded);
        view.LoadAd(PlainRequest());
        _engine.Log.Info("admob possition : " + adPosition);
    }

    public void RequestNativeExpressAdView(string adID, AdPosition adPosition)
    {
        adID = ForBuild(adID, AdFormat.Native);
        nativeExpressAdView?.Destroy();
        var view = Plugin.CreateNativeView(adID, NativeViewSize, adPosition);
        nativeExpressAdView = view;
        var request = PlainRequest();
        AttachViewHandlers(view, HandleOnAdLoadedNative);
        view.LoadAd(request);
    }

    // Only "loaded" differs between the banner and the native view.
    private void AttachViewHandlers(ViewAd view, EventHandler<EventArgs> loaded)
    {
        view.OnAdLoaded += loaded;
        view.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        view.OnAdOpening += HandleOnAdOpened;
        view.OnAdClosed += HandleOnAdClosed;
        view.OnAdLeavingApplication += HandleOnAdLeavingApplication;
    }

    public void RequestInterstitial(string adUnitId)
    {
        var ad = Plugin.CreateInterstitial(ForBuild(adUnitId, AdFormat.Interstitial));
        interstitial = ad;
        ad.LoadAd(PlainRequest());
    }

    public void RequestHouseInterstitial(string adUnitId)
    {
        var ad = Plugin.CreateInterstitial(ForBuild(adUnitId, AdFormat.Interstitial));
        houseInterstitial = ad;
        ad.LoadAd(PlainRequest());
    }

    public void RequestRewardBasedVideo(string adUnitId)
    {
        adUnitId = ForBuild(adUnitId, AdFormat.Rewarded);
        var video = Plugin.RewardedVideo;
        rewardBasedVideo = video;
        // One shared object: handlers attached once, so every event is logged once.
        if (!_rewardedHandlersAttached)
        {
            _rewardedHandlersAttached = true;
            video.OnAdLoaded += HandleRewardBasedVideoLoaded;
            video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            video.OnAdOpening += HandleRewardBasedVideoOpened;
            video.OnAdStarted += HandleRewardBasedVideoStarted;
            video.OnAdRewarded += HandleRewardBasedVideoRewarded;
            video.OnAdClosed += HandleRewardBasedVideoClosed;
            video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        }
        video.LoadAd(PlainRequest(), adUnitId);
    }

    public void ShowAdmobBanner() => bannerView?.Show();

    public void HideAdmobBanner() => bannerView?.Hide();

    public void ShowAdmobNative() => nativeExpressAdView?.Show();

    public void HideAdmobNative() => nativeExpressAdView?.Hide();

    /// <summary>True when an interstitial was loaded and is now on screen.</summary>
    public bool ShowInterstitial() => interstitial is { IsLoaded: true } ad && ad.Show();

    public bool ShowHouseInterstitial() => houseInterstitial is { IsLoaded: true } ad && ad.Show();
}
