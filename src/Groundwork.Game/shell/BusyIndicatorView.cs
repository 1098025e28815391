using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// Draws the platform busy indicator where a screen wants it: a ring of dots whose brightness
/// runs round once per <see cref="period"/> seconds of real time, shown only while the indicator
/// runs with a visible style. The game never stops the indicator, so only the screens that
/// carry this view (splash, loading, please-wait) show it.
/// </summary>
public sealed class BusyIndicatorView : Component
{
    public Image[] dots = [];
    public float period = 1f;

    /// <summary>Alpha of the dimmest dot; the brightest is 1.</summary>
    public float minAlpha = 0.2f;

    protected override void Update()
    {
        var engine = Engine!;
        var visible = engine.BusyIndicator.IsVisible;
        var n = dots.Length;
        if (n == 0) return;
        var phase = period > 0f ? (float)(engine.Clock.UnscaledTime / period % 1.0) : 0f;
        for (var i = 0; i < n; i++)
        {
            var dot = dots[i];
            if (dot is null) continue;
            dot.Enabled = visible;
            // Dot i is brightest when the phase passes it, then fades until the phase comes round again.
            var behind = (phase - (float)i / n + 1f) % 1f;
            dot.color.a = minAlpha + (1f - minAlpha) * (1f - behind);
        }
    }
}
