namespace Groundwork.Platform.Physics;

internal enum BodyKind
{
    /// <summary>A live, non-kinematic rigid body: simulated, writes its pose to the node.</summary>
    Dynamic,
    /// <summary>A kinematic rigid body: follows its node by velocity.</summary>
    Kinematic,
    /// <summary>Colliders without a rigid body on a node not marked static: follow the node by velocity.</summary>
    Follower,
    /// <summary>Colliders without a rigid body on a node marked static.</summary>
    Static,
}
