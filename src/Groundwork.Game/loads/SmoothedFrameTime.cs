namespace Groundwork.Game.Loads;

/// <summary>
/// Frame time smoothed over recent frames, so one long frame does not jerk a per-frame force.
/// Starts at the first frame's time; each frame moves a fifth of the way to the new one.
/// </summary>
internal struct SmoothedFrameTime
{
    private const float Blend = 0.2f;
    private float _value;
    private bool _started;

    public float Next(float frameTime)
    {
        _value = _started ? _value + (frameTime - _value) * Blend : frameTime;
        _started = true;
        return _value;
    }
}
