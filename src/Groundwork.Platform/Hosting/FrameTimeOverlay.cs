using System.Globalization;
using Raylib_cs;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// The frame-time readout at the top right, below where the HUD's pause button sits: the mean
/// wall-clock time between frames and the longest one, over the last half second (the window
/// host hands it wall-clock ticks; the simulation never sees them). The text is rebuilt only then, so a
/// shown overlay allocates twice a second, not every frame.
/// </summary>
internal sealed class FrameTimeOverlay
{
    private const double WindowSeconds = 0.5;
    private const int FontSize = 20, Margin = 8, Padding = 6;

    private long _previous;
    private long _windowStart;
    private int _frames;
    private double _sum, _worst;
    private string _text = "-- ms";

    public string Text => _text;

    public void FrameStarted(long timestamp, long ticksPerSecond)
    {
        if (_previous != 0)
        {
            var ms = (timestamp - _previous) * 1000.0 / ticksPerSecond;
            _sum += ms;
            _worst = Math.Max(_worst, ms);
            _frames++;
        }
        else _windowStart = timestamp;
        _previous = timestamp;
        if (_frames == 0 || (timestamp - _windowStart) < WindowSeconds * ticksPerSecond) return;
        var mean = _sum / _frames;
        _text = string.Create(CultureInfo.InvariantCulture, $"{mean:0.0} ms  ({1000.0 / mean:0} fps)  worst {_worst:0.0} ms");
        _windowStart = timestamp;
        _frames = 0;
        _sum = _worst = 0;
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        var width = Raylib.MeasureText(_text, FontSize);
        var x = screenWidth - width - 2 * Padding - Margin;
        var y = (int)(screenHeight * BelowPauseButton);
        Raylib.DrawRectangle(x, y, width + 2 * Padding, FontSize + 2 * Padding, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(_text, x + Padding, y + Padding, FontSize, new Raylib_cs.Color(255, 255, 255, 255));
    }

    // The HUD's pause button ends about 15 % down the screen at every size (the canvas scales with the height).
    private const float BelowPauseButton = 0.17f;
}
