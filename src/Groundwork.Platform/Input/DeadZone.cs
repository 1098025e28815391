namespace Groundwork.Platform.Input;

/// <summary>Stick and trigger shaping: a reading inside the dead zone is 0, just past it is about 0, full is exactly ±1.</summary>
public static class DeadZone
{
    /// <param name="value">Raw reading, -1..1.</param>
    /// <param name="inner">Readings with a magnitude up to this are 0.</param>
    /// <param name="outer">Readings within this of full travel count as full (pads rarely reach 1.0).</param>
    public static float Apply(float value, float inner, float outer)
    {
        if (float.IsNaN(value)) return 0f;
        var magnitude = MathF.Abs(value);
        if (magnitude <= inner) return 0f;
        var span = 1f - outer - inner;
        if (span <= 0f || magnitude >= 1f - outer) return MathF.Sign(value);
        var scaled = (magnitude - inner) / span;
        return scaled >= 1f ? MathF.Sign(value) : MathF.CopySign(scaled, value);
    }
}
