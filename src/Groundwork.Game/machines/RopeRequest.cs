using Groundwork.Platform.Physics;

namespace Groundwork.Game.Machines;

/// <summary>
/// The rope length a crane asks for, kept apart from the rope's own extension: the hoist moves
/// the request, and every physics step the rope is brought to it. Hauling in runs at the
/// difference of the two speeds, so equal speeds haul nothing.
/// </summary>
public static class RopeRequest
{
    /// <summary>+1 pays out at <paramref name="extensionSpeed"/>; -1 hauls in at extension minus shorten speed; 0 holds.</summary>
    public static float Update(float request, int hoistState, float dt, float extensionSpeed, float shortenSpeed)
    {
        if (hoistState > 0) return request + dt * extensionSpeed;
        if (hoistState < 0) return request - dt * (extensionSpeed - shortenSpeed);
        return request;
    }

    /// <summary>Clamps the request to what the rope can give and moves the rope's extension onto it; returns the clamped request.</summary>
    public static float Apply(float request, Rope rope)
    {
        var clamped = Math.Clamp(request, 0f, rope.extensibleLength);
        rope.ChangeExtension(clamped - rope.extension);
        return clamped;
    }
}
