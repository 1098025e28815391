using System.Globalization;

namespace Groundwork.Platform.Ads;

/// <summary>
/// Applies the inventory's <see cref="FrequencyCap"/> to every full-screen stand-in, on a clock of
/// play: game time (it stands still while the game is paused) that also stands still while a
/// full-screen ad is on screen. Wall-clock time would let a player who sits on the pause panel
/// for three minutes meet an ad at each press of pause; game time alone would count the ad's own
/// seconds as play. Impressions are remembered on that clock. The game's own full-screen panels
/// (the promotion interstitial) count and ask here too, through <see cref="IAdHost.AdPacing"/>.
/// </summary>
public sealed class FullScreenPacing
{
    private readonly IAdHost _host;
    private readonly List<double> _impressions = [];

    internal FullScreenPacing(IAdHost host) => _host = host;

    /// <summary>Seconds of play counted so far.</summary>
    public double PlayTime { get; private set; }

    private FrequencyCap Cap => _host.AdInventory.FrequencyCap;

    /// <summary>Once per frame: the frame's game time counts unless an ad covers the game.</summary>
    internal void Advance()
    {
        if (!_host.IsAdOverlayOpen) PlayTime += _host.Clock.FrameDeltaTime;
    }

    /// <summary>A full-screen ad went on screen.</summary>
    public void Record()
    {
        _impressions.Add(PlayTime);
        var keep = Math.Max(1, Cap.MaxAds);
        if (_impressions.Count > keep) _impressions.RemoveRange(0, _impressions.Count - keep);
    }

    /// <summary>Whether a full-screen request now is within the cap; if so, how many seconds of play are left of it.</summary>
    public bool IsCapped(out double secondsLeft)
    {
        secondsLeft = 0;
        var cap = Cap;
        if (!cap.Limits || _impressions.Count < cap.MaxAds) return false;
        // The oldest of the last MaxAds impressions opens the window that is still running.
        var opened = _impressions[^cap.MaxAds];
        secondsLeft = opened + cap.PlaySeconds - PlayTime;
        return secondsLeft > 0;
    }

    /// <summary>The answer a capped request gets (a network with nothing to show says "No fill").</summary>
    public string NoFillMessage(double secondsLeft) => string.Create(CultureInfo.InvariantCulture,
        $"No fill (frequency cap of {Cap.Describe()}; {Math.Ceiling(secondsLeft):0} s of play to go)");
}
