/*
 * Wires the game onto a headless host, loads and shows a test interstitial, then checks whether
 * its overlay is still open once the auto-close time has passed.
 */
using Groundwork.Game;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Hosting;

namespace Groundwork.Content.Tests.Hosting;

public sealed class GameWiringTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("gw-adservices-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("gw-adservices-data-").FullName;

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_interstitial_closes_by_itself_only_in_a_headless_run(bool headless, bool stillOpen)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        // The host is the same in both cases; only this flag, set before Attach, tells them apart.
        engine.IsHeadless = headless;
        using var analytics = GameWiring.Attach(engine, new GameWiringOptions { ContentDir = _content, DataFolder = _data });
        var ad = engine.Ads.CreateInterstitial(engine.AdsSettings.TestInterstitialUnitId);
        ad.LoadAd(AdRequest.Plain);
        host.RunUntil(() => ad.IsLoaded, 5);
        Assert.True(ad.Show());

        // Half a second past the auto-close delay, so the headless case is not read right on the
        // boundary.
        host.Seconds(GameWiring.HeadlessAutoCloseSeconds + 0.5);

        Assert.Equal(stillOpen, engine.IsAdOverlayOpen);
    }
}
