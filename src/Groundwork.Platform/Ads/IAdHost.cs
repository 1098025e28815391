using Groundwork.Platform.Logging;
using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Ads;

/// <summary>
/// What the ad stand-ins read from the engine that runs them (the engine is one), so this folder
/// does not import the engine that builds it.
/// </summary>
public interface IAdHost
{
    Log Log { get; }

    /// <summary>Loads and shows run on its unscaled time; the cap's clock of play on its frame time.</summary>
    Clock Clock { get; }

    AdsSettings AdsSettings { get; }

    AdInventory AdInventory { get; }

    /// <summary>The frequency cap every full-screen ad shares.</summary>
    FullScreenPacing AdPacing { get; }

    /// <summary>A full-screen ad or video covers the game.</summary>
    bool IsAdOverlayOpen { get; }
}
