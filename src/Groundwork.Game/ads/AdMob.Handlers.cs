/*
 * Turns the ad plug-in's events into lines in the engine's log. RequestBanner and
 * RequestNativeExpressAdView attach the view handlers to each view they create, while
 * RequestRewardBasedVideo attaches the rewarded ones once, to the shared video object. No handler
 * starts another load.
 */
using System.Globalization;
using Groundwork.Platform.Ads;

namespace Groundwork.Game.Ads;

// The plug-in's events: each handler logs one line; the native view may hide itself.
public sealed partial class AdMob
{
    public void HandleOnAdLoadedNative(object? sender, EventArgs args)
    {
        Log("OnAdLoaded event received.");
        // The flag is read when the load finishes, so setting it while a request is pending still
        // hides the view.
        if (hideNative) HideAdmobNative();
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Log("OnAdLoaded event received.");

    /// <summary>
    /// AttachViewHandlers gives this to the banner and the native view alike, so the line alone
    /// does not tell which failed.
    /// </summary>
    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log("Interstitial Failed to load: " + args.Message);

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args) => Log("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log("HandleAdLeftApplication event received");

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log("HandleRewardBasedVideoClosed event received");

    /// <summary>
    /// Invariant culture keeps the amount's format independent of the machine's locale.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args) =>
        Log("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log("HandleRewardBasedVideoLeftApplication event received");

    /// <summary>
    /// Load failures pass through here too, so they appear at info level.
    /// </summary>
    private void Log(string line) => _engine.Log.Info(line);
}
