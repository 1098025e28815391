using System.Globalization;
using Groundwork.Platform.Ads;

namespace Groundwork.Game.Ads;

// Ad sequences: one network per call in turn, then up to two fall-backs when it cannot show.
public sealed partial class TavroSdk
{
    public const string VideoPlacement = "video";
    public const string RewardedVideoPlacement = "rewardedVideo";

    private Action<ShowResult>? _handleShowResult;

    /// <summary>Runs one call of sequence <paramref name="sequenceId"/>; an invalid id is ignored.</summary>
    public void ShowSequence(int sequenceId)
    {
        if (adSequences is null || sequenceId < 0 || sequenceId >= adSequences.Length) return;
        var seq = adSequences[sequenceId];
        if (seq?.adSequence is not { Length: > 0 } networks) return;
        if ((uint)seq.Count >= (uint)networks.Length)
        {
            Logger?.Error($"ad sequence {sequenceId}: count {seq.Count} is not a place among its {networks.Length} networks; call ignored");
            return;
        }
        var current = networks[seq.Count];
        if (seq.skipFirst && seq.IsFirst) return;
        seq.Count = (seq.Count + 1) % networks.Length;
        Print(seq.Count.ToString(CultureInfo.InvariantCulture));
        Print(current.ToString());
        if (!showAdNetwork(current)) ShowFailover(current, seq.failOver, seq.failOver2);
    }

    /// <summary>Tries to show one network now; true when shown or when there is nothing to show.</summary>
    public bool showAdNetwork(AdNetwork currNetwork)
    {
        switch (currNetwork)
        {
            case AdNetwork.ADMOBINTERSTITIAL: return ShowAdmobInterstitial();
            case AdNetwork.ADMOBHOUSEINTERSTITIAL: return ShowAdmobHouseInterstitial();
            case AdNetwork.VEXALADS: return ShowVexalAd();
            case AdNetwork.VEXALREWARDEDADS: return ShowVexalRewardedAd();
            case AdNetwork.TAVROINTERSTITIAL:
                showTavroInterstitial();
                return true;
            case AdNetwork.ADMOBREWARDEDVIDEO: return ShowAdmobRewardedVideo();
            default: return true;
        }
    }

    public void ShowFailover(AdNetwork current, AdNetwork failOver, AdNetwork failOver2)
    {
        Print("Failed: " + current);
        if (failOver == current) return;
        var result = showAdNetwork(failOver);
        Print("fail over result " + (result ? "True" : "False"));
        if (!result && failOver2 != failOver) showAdNetwork(failOver2);
    }

    /// <summary>Shows the loaded interstitial if any, and in every case starts loading a fresh one.</summary>
    public bool ShowAdmobInterstitial()
    {
        var result = adMob.ShowInterstitial();
        adMob.RequestInterstitial(admobInterstitialID);
        return result;
    }

    public bool ShowAdmobHouseInterstitial()
    {
        var result = adMob.ShowHouseInterstitial();
        adMob.RequestHouseInterstitial(admobHouseInterstitialID);
        return result;
    }

    public bool ShowAdmobRewardedVideo()
    {
        var result = adMob.rewardBasedVideo is { IsLoaded: true } video && video.Show();
        adMob.RequestRewardBasedVideo(admobRewardedID);
        return result;
    }

    public bool ShowVexalAd()
    {
        var result = false;
        if (Engine?.VideoAds is { } video && video.IsReady(VideoPlacement))
        {
            video.Show(VideoPlacement);
            result = true;
        }
        Print("Vexal ID: " + vexalAdsID);
        return result;
    }

    public bool ShowVexalRewardedAd()
    {
        if (Engine?.VideoAds is not { } video || !video.IsReady(RewardedVideoPlacement)) return false;
        video.Show(RewardedVideoPlacement, _handleShowResult ??= HandleShowResult);
        return true;
    }

    /// <summary>
    /// The maker's promotion interstitial; it always counts as shown (it shows itself only once its
    /// feed and picture are ready, and only when the full-screen frequency cap allows).
    /// </summary>
    public bool showTavroInterstitial()
    {
        crossPromo?.showTavroAds();
        return true;
    }

    public bool isVexalRewardedAvailable() => Engine?.VideoAds.IsReady(RewardedVideoPlacement) ?? false;

    /// <summary>The video-ads service's report at the end of a rewarded placement; no reward is granted.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Logger?.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Print("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                Print("The ad was successfully shown.");
                break;
        }
    }
}
