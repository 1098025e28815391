/*
 * Builds the headless engine that the ad tests run on and drives its clock. The constructor parses
 * an inventory and sets the application, build kind and ad settings, which has to happen before
 * AddSdk, because the SDK requests its ads while it is being added. Tests then move time with
 * Seconds or Settle and read results from load counts, views and captured log lines. Time passes
 * only when a test asks for it, so a load stays pending until enough frames have run.
 */
using Groundwork.Game.Ads;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Ads;

/// <summary>
/// A headless engine for the ad SDK: an inventory where the Google ids fill (except the ones
/// named "-none"), frames of 1/8 s, and the SDK singleton cleared before and after.
/// </summary>
internal sealed class SdkHost
{
    /// <summary>
    /// Set as the application identifier in the constructor; the start-up tests append it to the
    /// store addresses they expect.
    /// </summary>
    public const string AppId = "com.example.diggers";

    /// <summary>Without a frequency cap, so that ads follow one another as the tests call them.</summary>
    public const string Inventory = """
        {
          "defaultLatency": 0.5,
          "frequencyCap": { "ads": 0, "playSeconds": 0 },
          "creatives": {
            "c": { "kind": "procedural", "title": "Crane Pro", "background": "#E8912D", "click": "https://example.org/crane" }
          },
          "units": {
            "gp-banner": { "format": "banner", "creatives": ["c"] },
            "gp-native": { "format": "native", "creatives": ["c"], "refresh": 2 },
            "gp-inter": { "format": "interstitial", "creatives": ["c"] },
            "gp-house": { "format": "interstitial", "creatives": ["c"] },
            "gp-reward": { "format": "rewarded", "creatives": ["c"], "duration": 3, "reward": { "amount": 5, "type": "coins" } },
            "gp-inter-none": { "format": "interstitial", "fill": false },
            "gp-house-none": { "format": "interstitial", "fill": false },
            "gp-banner-none": { "format": "banner", "fill": false },
            "gp-native-none": { "format": "native", "fill": false },
            "gp-reward-none": { "format": "rewarded", "fill": false },
            "am-banner": { "format": "banner", "creatives": ["c"] },
            "am-inter": { "format": "interstitial", "creatives": ["c"] }
          },
          "video": {
            "gameIds": ["gp-game", "test-game"],
            "placements": {
              "video": { "latency": 0.5, "duration": 4, "skipAfter": 2, "creatives": ["c"] },
              "rewardedVideo": { "latency": 0.5, "duration": 6, "creatives": ["c"] }
            }
          }
        }
        """;

    private readonly LevelSink _levels = new();

    /// <summary>
    /// A test that changes the inventory edits the constant's text. string.Replace returns the text
    /// unchanged when it finds no match, so the frequencyCap line must keep its exact spacing or
    /// the capped tests would silently run without a cap.
    /// </summary>
    public SdkHost(CodeSceneSource? scenes = null, bool developmentBuild = false, AdsSettings? settings = null, string inventory = Inventory)
    {
        // Eight frames make a second, so the 0.5 s latency takes four frames; 0.125 is exact in
        // binary and adds up without rounding.
        Host = GameHosts.Wired(scenes, frameDelta: 0.125f);
        Engine.Log.AddSink(_levels);
        Engine.AdInventory = AdInventoryReader.Parse(inventory, "sdk-test-inventory.json");
        Engine.Application = new ApplicationInfo(AppId, PlatformKind.Android);
        Engine.IsDevelopmentBuild = developmentBuild;
        if (settings is not null) Engine.AdsSettings = settings;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MobileAds Ads => Engine.Ads;

    /// <summary>An SDK with the Google ids of the inventory, configured before it wakes.</summary>
    public static TavroSdk NewSdk(Action<TavroSdk>? configure = null, string nodeName = "TavroSdk")
    {
        // The node is in no scene yet, so configure, which runs after the defaults below, can
        // still replace any of them before start-up reads them.
        var node = new Node(nodeName);
        var sdk = node.AddComponent<TavroSdk>();
        sdk.gpMoreFunURL = "https://play.example.org/store/apps/dev?id=42";
        sdk.gpAdmobBannerID = "gp-banner";
        sdk.gpAdmobNativeID = "gp-native";
        sdk.gpAdmobInterstitialID = "gp-inter";
        sdk.gpAdmobHouseInterstitialID = "gp-house";
        sdk.gpAdmobRewardedID = "gp-reward";
        sdk.gpVexalAdsID = "gp-game";
        sdk.amAdmobBannerID = "am-banner";
        sdk.amAdmobInterstitialID = "am-inter";
        configure?.Invoke(sdk);
        return sdk;
    }

    /// <summary>Adds a new SDK to the active scene: it wakes and starts at once.</summary>
    public TavroSdk AddSdk(Action<TavroSdk>? configure = null)
    {
        var sdk = NewSdk(configure);
        Host.Add(sdk.Node);
        return sdk;
    }

    /// <summary>
    /// With both fall-backs left EMPTY a sequence has no other network to turn to. Tests that need
    /// the first ShowSequence call to act pass skipFirst: false.
    /// </summary>
    public static AdSequence Sequence(AdNetwork[] networks, AdNetwork failOver = AdNetwork.EMPTY, AdNetwork failOver2 = AdNetwork.EMPTY, bool skipFirst = true) =>
        new() { adSequence = networks, failOver = failOver, failOver2 = failOver2, skipFirst = skipFirst };

    public void Seconds(double s) => Host.Seconds(s);

    /// <summary>Lets every load finish, ends videos and closes every full-screen ad.</summary>
    public void Settle()
    {
        // One second outlasts the 0.5 s latency, so pending loads have ended before the ads are
        // closed.
        Seconds(1);
        while (Ads.TopAd is { } ad) ad.Close();
        // Seven seconds outlast the longer placement, 6 s, so either video has ended.
        if (Engine.VideoAds.Playing is not null) Seconds(7);
        // Gives loads requested by the closing the same second to finish.
        Seconds(1);
    }

    public int Loads(AdFormat format, string unit) => Ads.LoadCount(format, unit);

    /// <summary>The log lines written while <paramref name="action"/> runs.</summary>
    public IReadOnlyList<string> LinesDuring(Action action)
    {
        // Lines captured earlier are dropped, so start-up lines must be read before this is
        // called.
        Host.Capture.Clear();
        action();
        return Host.LogLines;
    }

    public IReadOnlyList<(LogLevel Level, string Line)> LevelsDuring(Action action)
    {
        _levels.Lines.Clear();
        action();
        // A copy, because the next call clears the shared list.
        return [.. _levels.Lines];
    }

    private sealed class LevelSink : ILogSink
    {
        public readonly List<(LogLevel, string)> Lines = [];
        public void Write(LogLevel level, string line) => Lines.Add((level, line));
    }
}
