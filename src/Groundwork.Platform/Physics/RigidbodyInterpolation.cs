namespace Groundwork.Platform.Physics;

/// <summary>Whether the renderer smooths a body's pose between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    /// <summary>Draw between the last two physics poses (one step behind, no overshoot).</summary>
    Interpolate,
}
