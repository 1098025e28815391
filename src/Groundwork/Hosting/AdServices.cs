using Groundwork.Platform.Ads;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Services;

namespace Groundwork.Hosting;

/// <summary>
/// Wires one run's ads and promotion: content:// downloads, the promotion host (--promo-host),
/// the ad inventory of content/ads, and analytics kept in the data folder. A bad inventory or
/// an analytics file that cannot be opened is logged and the game runs on (no fill; analytics
/// in memory).
/// </summary>
internal static class AdServices
{
    public const string InventoryFile = "ads/inventory.json";

    /// <summary>Real seconds after which a full-screen ad closes by itself in a headless run.</summary>
    public const double HeadlessAutoCloseSeconds = 2;

    /// <summary>
    /// Sets the engine up; returns the analytics store the session must dispose (null when kept in
    /// memory: no data folder given, or the file could not be opened).
    /// </summary>
    public static IDisposable? Attach(Engine engine, string contentDir, string? dataFolder, Uri? promoHost)
    {
        engine.ContentRoot = contentDir;
        if (promoHost is not null) engine.AdsSettings = engine.AdsSettings with { PromoHost = promoHost.OriginalString };
        // Headless, nobody can press an ad's close control, and the game gets no input while one is open.
        if (engine.IsHeadless && engine.AdsSettings.AutoCloseSeconds is null)
            engine.AdsSettings = engine.AdsSettings with { AutoCloseSeconds = HeadlessAutoCloseSeconds };

        var inventory = Path.Combine(contentDir, InventoryFile);
        try
        {
            engine.AdInventory = AdInventoryReader.Load(inventory);
        }
        catch (AdInventoryException ex)
        {
            engine.Log.Error($"{ex.Message}; no ad will fill in this run");
        }

        if (dataFolder is null) return null;
        try
        {
            var analytics = SqliteAnalytics.Open(dataFolder, engine.Log);
            engine.Analytics = analytics;
            return analytics;
        }
        catch (IOException ex)
        {
            engine.Log.Warn($"{ex.Message}; analytics are kept in memory for this run");
            return null;
        }
    }
}
