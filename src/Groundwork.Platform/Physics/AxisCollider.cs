using System.Numerics;
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Physics;

/// <summary>Shared by the round colliders laid along one local axis (0 = X, 1 = Y, 2 = Z).</summary>
public abstract class AxisCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    [Measured(Measure.Size)]
    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full length along the axis (for a capsule, caps included).</summary>
    [Measured(Measure.Size)]
    public float height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the volume lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (X), 1 (Y) or 2 (Z)");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void Placement(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = AxisRotation;
    }

    /// <summary>Turns the shape's own Y axis onto the chosen local axis.</summary>
    internal Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Scaled radius (largest of the two cross axes) and scaled full height.</summary>
    internal void ScaledSize(Vector3 scale, out float r, out float h)
    {
        var (axis, a, b) = _direction switch
        {
            0 => (scale.X, scale.Y, scale.Z),
            2 => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        r = MathF.Max(MathF.Abs(_radius) * MaxAbs(a, b), 1e-4f);
        h = MathF.Max(MathF.Abs(_height * axis), 1e-4f);
    }

    internal void DrawTube(IPhysicsDebugDrawer drawer, in Matrix4x4 world, bool roundEnds, uint rgba)
    {
        ScaledSize(DebugLines.Scale(world), out var r, out var h);
        var axis = DebugLines.Axis(world, _direction);
        var side = DebugLines.Axis(world, (_direction + 1) % 3);
        var half = roundEnds ? MathF.Max(0f, h * 0.5f - r) : h * 0.5f;
        DebugLines.Tube(drawer, Vector3.Transform(center, world), axis, side, half, r, roundEnds, rgba);
    }
}
