using System.Numerics;

namespace Groundwork.Platform.Physics;

/// <summary>A collider node's pose in its body's unscaled frame, with the node's accumulated scale.</summary>
internal struct ShapePose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public static ShapePose Root(Vector3 scale) => new() { Position = Vector3.Zero, Rotation = Quaternion.Identity, Scale = scale };

    /// <summary>The pose of a child given its local position, rotation and scale.</summary>
    public readonly ShapePose Child(Vector3 localPosition, Quaternion localRotation, Vector3 localScale) => new()
    {
        Position = Position + Vector3.Transform(localPosition * Scale, Rotation),
        Rotation = Quaternion.Normalize(Rotation * localRotation),
        Scale = Scale * localScale,
    };

    public readonly bool NearlyEquals(in ShapePose other) =>
        Vector3.DistanceSquared(Position, other.Position) < 1e-10f
        && MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) > 1f - 1e-7f
        && Vector3.DistanceSquared(Scale, other.Scale) < 1e-10f;
}
