using System.Numerics;

namespace Groundwork.Platform.Animation;

/// <summary>What a track moves on its node.</summary>
public enum TrackProperty
{
    Position,
    Rotation,
    Scale,
}

/// <summary>How a track moves between two keys: at an even rate, or easing out of one and into the next.</summary>
public enum KeyInterpolation
{
    Linear,
    Smooth,
}

/// <summary>How a clip player goes on past the clip's end.</summary>
public enum WrapMode
{
    /// <summary>Stops on the last pose.</summary>
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// One node's local position, rotation or scale over time: keys in time order, values as
/// vectors (rotations as quaternions in X, Y, Z, W). Read only once built.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, TrackProperty property, KeyInterpolation interpolation, float[] times, Vector4[] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("a track needs one value per key and at least one key");
        for (var i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException($"key times must rise: key {i} at {times[i]} follows {times[i - 1]}");
        Path = path;
        Property = property;
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    /// <summary>The node moved, relative to the animated node ("" is that node itself).</summary>
    public string Path { get; }
    public TrackProperty Property { get; }
    public KeyInterpolation Interpolation { get; }
    public float[] Times { get; }
    public Vector4[] Values { get; }

    /// <summary>The value at <paramref name="time"/>: held before the first key and after the last.</summary>
    public Vector4 Sample(float time)
    {
        var times = Times;
        if (time <= times[0]) return Values[0];
        var last = times.Length - 1;
        if (time >= times[last]) return Values[last];
        // Tracks have a handful of keys: a walk along them is cheaper than a search.
        var i = 1;
        while (times[i] < time) i++;
        var t = (time - times[i - 1]) / (times[i] - times[i - 1]);
        if (Interpolation == KeyInterpolation.Smooth) t = t * t * (3f - 2f * t);
        var a = Values[i - 1];
        var b = Values[i];
        if (Property != TrackProperty.Rotation) return Vector4.Lerp(a, b, t);
        var q = Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>A named set of tracks played together, <see cref="length"/> seconds long.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, IReadOnlyList<AnimationTrack> tracks)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a length above 0 seconds");
        Name = name;
        this.length = length;
        Tracks = tracks;
    }

    public string Name { get; }

    /// <summary>Seconds from the first pose to the last.</summary>
    public float length { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>The clip's time at <paramref name="elapsed"/> seconds of play under <paramref name="wrap"/>.</summary>
    public float WrapTime(float elapsed, WrapMode wrap)
    {
        if (elapsed <= 0f) return 0f;
        switch (wrap)
        {
            case WrapMode.Loop:
                return elapsed % length;
            case WrapMode.PingPong:
                var cycle = elapsed % (2f * length);
                return cycle <= length ? cycle : 2f * length - cycle;
            default:
                return MathF.Min(elapsed, length);
        }
    }

    public override string ToString() => Name;
}
