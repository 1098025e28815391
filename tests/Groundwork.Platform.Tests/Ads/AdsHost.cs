/*
 * Gives the ad tests a headless engine with a fixed ad inventory, and a recorder that turns ad
 * events into strings. A test builds an AdsHost, creates ads through Ads or Video, steps time on
 * with Seconds, and then compares load states, Opened, Warnings and AdEvents.Seen with what it
 * expects. The latencies in the inventory are multiples of the frame length, so a test can stop
 * one frame short of a load.
 */
using Groundwork.Platform.Ads;
using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Tests.Ads;

/// <summary>A headless engine with an inventory; frames of 1/8 s so latencies add up exactly.</summary>
internal sealed class AdsHost
{
    /// <summary>
    /// FrequencyCapTests edits the frequencyCap and reward entries by exact string replacement.
    /// Changing even their spacing here makes Replace return the text unchanged, and those tests
    /// then run against the wrong inventory.
    /// </summary>
    public const string Inventory = """
        {
          "defaultLatency": 0.5,
          "frequencyCap": { "ads": 0, "playSeconds": 0 },
          "creatives": {
            "crane": { "kind": "procedural", "title": "Crane Pro", "background": "#E8912D", "click": "https://example.org/crane" },
            "dozer": { "kind": "procedural", "title": "Dozer Run", "background": "#23313F" },
            "poster": { "kind": "picture", "picture": "ads/pictures/poster.png", "click": "https://example.org/poster" }
          },
          "units": {
            "banner-ok": { "format": "banner", "creatives": ["crane"], "refresh": 2 },
            "native-ok": { "format": "native", "creatives": ["dozer"], "latency": 1 },
            "inter-ok": { "format": "interstitial", "creatives": ["crane", "poster"] },
            "inter-empty": { "format": "interstitial", "fill": false, "error": "No fill" },
            "inter-alt": { "format": "interstitial", "fill": [true, false], "creatives": ["dozer"] },
            "reward-ok": { "format": "rewarded", "creatives": ["crane"], "duration": 3, "reward": { "amount": 5, "type": "coins" } }
          },
          "video": {
            "gameIds": ["game-1"],
            "placements": {
              "video": { "latency": 1, "duration": 4, "skipAfter": 2, "creatives": ["dozer"] },
              "rewardedVideo": { "latency": 1.5, "duration": 6, "creatives": ["crane"] },
              "never": { "fill": false }
            }
          }
        }
        """;

    public AdsHost(AdsSettings? settings = null, string inventory = Inventory)
    {
        Host = new HeadlessHost { FrameDelta = 0.125f };
        Engine.AdInventory = AdInventoryReader.Parse(inventory, "test-inventory.json");
        if (settings is not null) Engine.AdsSettings = settings;
        Opened = [];
        // Returning true reports the address as opened, which lets a tap go on to raise its
        // leaving event; Opened keeps the order of the taps.
        Engine.Ads.OpenAddress = address =>
        {
            Opened.Add(address);
            return true;
        };
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MobileAds Ads => Engine.Ads;
    public VideoAdsService Video => Engine.VideoAds;
    public List<string> Opened { get; }

    public void Seconds(double s) => Host.Seconds(s);

    /// <summary>
    /// Filters the log afresh on each read, by prefix, so unrelated engine lines don't disturb
    /// tests that compare the whole list.
    /// </summary>
    public IReadOnlyList<string> Warnings => [.. Host.LogLines.Where(l => l.StartsWith("mobile ads:", StringComparison.Ordinal) || l.StartsWith("video ads:", StringComparison.Ordinal))];
}

/// <summary>Records the events of one ad in order.</summary>
internal sealed class AdEvents
{
    public readonly List<string> Seen = [];

    /// <summary>
    /// Only events raised after construction are recorded, so attach the recorder before LoadAd
    /// when "loaded" or "failed" matters.
    /// </summary>
    public AdEvents(Ad ad)
    {
        ad.OnAdLoaded += (_, _) => Seen.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => Seen.Add("failed: " + e.Message);
        ad.OnAdOpening += (_, _) => Seen.Add("opening");
        ad.OnAdClosed += (_, _) => Seen.Add("closed");
        ad.OnAdLeavingApplication += (_, _) => Seen.Add("leaving");
        if (ad is RewardedVideoAd r)
        {
            r.OnAdStarted += (_, _) => Seen.Add("started");
            r.OnAdRewarded += (_, e) => Seen.Add($"rewarded {e.Amount} {e.Type}");
        }
    }
}
