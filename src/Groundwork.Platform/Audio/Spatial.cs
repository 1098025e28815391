using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Audio;

/// <summary>How a sound at a point reaches the listener: distance attenuation and stereo side.</summary>
public static class Spatial
{
    /// <summary>Never panned fully to one ear: a machine beside the camera is still heard by both.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>
    /// Gain (1 within <paramref name="minDistance"/>, falling as minDistance / distance, fading to 0
    /// over the last fifth of <paramref name="maxDistance"/>) and pan (-1 left to 1 right, from the
    /// listener's point of view). With no listener a sound is heard at full volume, centred.
    /// </summary>
    public static (float Gain, float Pan) Hear(Node? listener, Vector3 source, float minDistance, float maxDistance)
    {
        if (listener is null) return (1f, 0f);
        var near = MathF.Max(minDistance, 0.01f);
        var far = MathF.Max(maxDistance, near);
        var offset = source - listener.Position;
        var distance = offset.Length();
        if (!float.IsFinite(distance)) return (0f, 0f);
        var gain = near / MathF.Max(distance, near);
        var fadeFrom = far * 0.8f;
        if (distance >= far) gain = 0f;
        else if (distance > fadeFrom && far > fadeFrom) gain *= (far - distance) / (far - fadeFrom);
        // Side is the offset along the listener's right axis, relative to the distance; close up it fades to centre.
        var right = Vector3.Dot(offset, listener.Right);
        var side = right / MathF.Max(distance, near);
        return (gain, Math.Clamp(side, -1f, 1f) * MaxPan);
    }
}
