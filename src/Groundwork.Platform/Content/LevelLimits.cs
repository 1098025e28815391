using System.Numerics;

namespace Groundwork.Platform.Content;

/// <summary>What a number in level data measures; the reader holds it to that measure's range.</summary>
public enum Measure
{
    /// <summary>A place or an offset, in metres: within ±<see cref="LevelLimits.MaxDistance"/>.</summary>
    Position,
    /// <summary>A length, width, radius or extent, in metres: 0 to <see cref="LevelLimits.MaxSize"/>.</summary>
    Size,
    /// <summary>A ground height, in metres: within ±<see cref="LevelLimits.MaxHeight"/>.</summary>
    Height,
    /// <summary>A node's scale factor: within ±<see cref="LevelLimits.MaxScale"/> (negative mirrors).</summary>
    Scale,
    /// <summary>A mass, in kilograms: above 0, up to <see cref="LevelLimits.MaxMass"/>.</summary>
    Mass,
    /// <summary>A force or impulse, in newtons (or newton-seconds): 0 to <see cref="LevelLimits.MaxForce"/>.</summary>
    Force,
    /// <summary>A speed or velocity, in metres a second: within ±<see cref="LevelLimits.MaxSpeed"/>.</summary>
    Speed,
}

/// <summary>Marks a field or property whose numbers level data must keep within <see cref="Measure"/>'s range.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MeasuredAttribute(Measure measure) : Attribute
{
    public Measure Measure { get; } = measure;
}

/// <summary>
/// The ranges numbers in level data are held to: far past anything a building site needs, and far
/// inside what single-precision physics can take (a body's bounds stay small enough for the
/// engine's broad phase, contacts keep centimetre precision, masses stay within a ratio the solver
/// settles). <c>check</c> and every load refuse a number outside its range with a located error.
/// </summary>
public static class LevelLimits
{
    /// <summary>100 km from the origin: float spacing there is still under 1 cm.</summary>
    public const float MaxDistance = 100_000f;
    /// <summary>10 km: the largest ground, fence run or cable.</summary>
    public const float MaxSize = 10_000f;
    /// <summary>10 km up or down: higher than any mountain above the site, deeper than any pit.</summary>
    public const float MaxHeight = 10_000f;
    /// <summary>A thousandfold: a model drawn a thousand times larger (or mirrored) is the most anyone scales one.</summary>
    public const float MaxScale = 1_000f;
    /// <summary>10,000 tonnes: heavier than the heaviest crane load ever lifted.</summary>
    public const float MaxMass = 1e7f;
    /// <summary>A giganewton: a thousand times the pull of the largest engines.</summary>
    public const float MaxForce = 1e9f;
    /// <summary>1 km/s: three times the speed of sound.</summary>
    public const float MaxSpeed = 1_000f;

    /// <summary>What a value of <paramref name="measure"/> must be, as an error message says it.</summary>
    public static string Expected(Measure measure) => measure switch
    {
        Measure.Position => $"a position within ±{MaxDistance:0} m",
        Measure.Size => $"a size from 0 to {MaxSize:0} m",
        Measure.Height => $"a height within ±{MaxHeight:0} m",
        Measure.Scale => $"a scale within ±{MaxScale:0}",
        Measure.Mass => $"a mass above 0 and at most {MaxMass:0} kg",
        Measure.Force => $"a force from 0 to {MaxForce:0} N",
        _ => $"a speed within ±{MaxSpeed:0} m/s",
    };

    /// <summary>Whether one number is within the range of <paramref name="measure"/>.</summary>
    public static bool Allows(Measure measure, float value) => measure switch
    {
        Measure.Position => Math.Abs(value) <= MaxDistance,
        Measure.Size => value is >= 0f and <= MaxSize,
        Measure.Height => Math.Abs(value) <= MaxHeight,
        Measure.Scale => Math.Abs(value) <= MaxScale,
        Measure.Mass => value is > 0f and <= MaxMass,
        Measure.Force => value is >= 0f and <= MaxForce,
        _ => Math.Abs(value) <= MaxSpeed,
    };

    /// <summary>Whether every component of a vector is within range.</summary>
    public static bool Allows(Measure measure, Vector3 v) => Allows(measure, v.X) && Allows(measure, v.Y) && Allows(measure, v.Z);

    public static bool Allows(Measure measure, Vector2 v) => Allows(measure, v.X) && Allows(measure, v.Y);
}
