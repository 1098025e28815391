using Groundwork.Game.Ads;
using Groundwork.Platform.Ads;

namespace Groundwork.Game.Tests.Ads;

/// <summary>The stand-ins' frequency cap (one full-screen ad in 180 s of play) as a sequence meets it.</summary>
public sealed class FrequencyCapSequenceTests
{
    private static SdkHost Capped() => new(inventory: SdkHost.Inventory.Replace(
        "\"frequencyCap\": { \"ads\": 0, \"playSeconds\": 0 }", "\"frequencyCap\": { \"ads\": 1, \"playSeconds\": 180 }"));

    // The sequence's own lines; the stand-ins' notes ("mobile ads: ...") are not part of them.
    private static string[] SequenceLines(SdkHost h, TavroSdk sdk) =>
        [.. h.LinesDuring(() => sdk.ShowSequence(0)).Where(l => !l.StartsWith("mobile ads:", StringComparison.Ordinal) && !l.StartsWith("video ads:", StringComparison.Ordinal))];

    private static string OnScreen(SdkHost h) => h.Ads.TopAd?.UnitId ?? h.Engine.VideoAds.Playing?.PlacementId ?? "";

    [Fact]
    public void A_second_full_screen_request_within_the_cap_answers_no_fill_and_the_sequence_falls_over_as_for_an_empty_network()
    {
        var h = Capped();
        var sdk = h.AddSdk(s => s.adSequences = [SdkHost.Sequence([AdNetwork.ADMOBINTERSTITIAL, AdNetwork.VEXALADS], AdNetwork.ADMOBHOUSEINTERSTITIAL, AdNetwork.ADMOBREWARDEDVIDEO, skipFirst: false)]);
        h.Settle();
        Assert.Equal(["1", "ADMOBINTERSTITIAL"], SequenceLines(h, sdk));
        Assert.Equal("gp-inter", OnScreen(h));
        h.Settle();

        // Everything was loaded at start-up, and nothing is shown: the interstitial's new load
        // answered "no fill", the video service has nothing ready, nor have the house unit and
        // the rewarded video (the second fall-back, whose result is not logged).
        var rewardedLoads = h.Loads(AdFormat.Rewarded, "gp-reward");
        Assert.Equal(["0", "VEXALADS", "Vexal ID: gp-game", "Failed: VEXALADS", "fail over result False"], SequenceLines(h, sdk));
        Assert.Equal("", OnScreen(h));
        Assert.Equal(rewardedLoads + 1, h.Loads(AdFormat.Rewarded, "gp-reward"));
        h.Settle();
        Assert.Equal(["1", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL", "fail over result False"], SequenceLines(h, sdk));
        h.Seconds(1);
        Assert.Equal(AdLoadState.Failed, sdk.adMob.interstitial!.LoadState);
        Assert.StartsWith("No fill (frequency cap", sdk.adMob.interstitial.LastFailure);

        // Three minutes of play later the networks fill again: the video service at once, the
        // interstitial once a request made after the cap has loaded.
        h.Seconds(180);
        Assert.Equal(["0", "VEXALADS", "Vexal ID: gp-game"], SequenceLines(h, sdk));
        Assert.Equal("video", OnScreen(h));
    }
}
