using System.Globalization;
using Raylib_cs;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// The frame-time readout (the window host hands it wall-clock ticks; the simulation never sees them) in the window's top-left corner: the mean wall-clock time between
/// frames and the longest one, over the last half second. The text is rebuilt only then, so a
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

    public void Draw()
    {
        var width = Raylib.MeasureText(_text, FontSize);
        Raylib.DrawRectangle(Margin, Margin, width + 2 * Padding, FontSize + 2 * Padding, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(_text, Margin + Padding, Margin + Padding, FontSize, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
