using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Holds one machine axis so that a joint moves to a target angle: full deflection while the
/// joint is more than half a step away (digital machines move only at full deflection), or in
/// proportion to the gap for analogue ones. Angles are compared the short way round.
/// </summary>
public static class JointServo
{
    /// <summary>Sets <paramref name="axis"/> for this frame; true when the joint is within <paramref name="tolerance"/>.</summary>
    public static bool Digital(BotContext c, string axis, float current, float target, float tolerance)
    {
        var gap = Euler.Signed(target - current);
        var done = MathF.Abs(gap) <= tolerance;
        c.SetAxis(axis, done ? 0f : MathF.Sign(gap));
        return done;
    }

    /// <summary>Analogue: the axis is the gap divided by <paramref name="fullAt"/> degrees, clamped to ±1.</summary>
    public static bool Proportional(BotContext c, string axis, float current, float target, float fullAt, float tolerance)
    {
        var gap = Euler.Signed(target - current);
        var done = MathF.Abs(gap) <= tolerance;
        c.SetAxis(axis, done ? 0f : Math.Clamp(gap / fullAt, -1f, 1f));
        return done;
    }
}
