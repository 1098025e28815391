namespace Groundwork.Platform.Physics;

/// <summary>Whether a query (ray cast, sweep, overlap) sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
