using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Groundwork.Platform.Scene;

// The transform half of a node: local pose as written, a cached world matrix with a dirty
// flag (a dirty node implies dirty descendants, so marking stops at the first dirty one).
public sealed partial class Node
{
    private Vector3 _localPosition;
    private Quaternion _localRotation;
    private Vector3 _localScale;
    private Vector3 _localEuler;
    private bool _eulerWritten;

    private bool _worldDirty;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldRotationStale = true;

    /// <summary>
    /// Raised count of pose changes of this node or an ancestor; readers compare it to skip work.
    /// Marking stops at a node already marked, so take the version together with a read of the
    /// world pose (which clears the marks): a version taken while an ancestor is still marked may
    /// not move again for that ancestor's next change.
    /// </summary>
    public uint PoseVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _eulerWritten = false;
            MarkWorldDirty();
        }
    }

    /// <summary>
    /// Local Euler angles in degrees, each in [0, 360). Written angles read back exactly as
    /// written (folded) until the rotation is changed another way.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => _eulerWritten ? _localEuler : Euler.FromQuaternion(_localRotation);
        set
        {
            _localEuler = Euler.Fold(value);
            _eulerWritten = true;
            _localRotation = Euler.ToQuaternion(_localEuler);
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    public Matrix4x4 LocalMatrix => ComposeLocal();

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            if (_worldRotationStale)
            {
                _worldRotation = Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
                _worldRotationStale = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;
    }

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, not translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world)
    {
        return Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.TransformNormal(world, inv) : Vector3.Zero;
    }

    /// <summary>Rotates by Euler angles (degrees) about this node's own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp);
    }

    /// <summary>The rotation whose +Z points along <paramref name="forward"/> and +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private void MarkWorldDirty()
    {
        PoseVersion++;
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in CollectionsMarshal.AsSpan(_children)) child.MarkWorldDirtyFromParent();
    }

    private void MarkWorldDirtyFromParent()
    {
        PoseVersion++;
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in CollectionsMarshal.AsSpan(_children)) child.MarkWorldDirtyFromParent();
    }

    // World = local * parent world, with the local matrix (scale, rotation, translation) never
    // built: its rows are the quaternion's rotation rows scaled per axis, and the position.
    // The world rotation is worked out only when asked for; most recomputes come from drawing.
    private void RecomputeWorld()
    {
        var parent = Parent;
        if (parent is { _worldDirty: true }) parent.RecomputeWorld();
        LocalRows(out var r1, out var r2, out var r3);
        var p = _localPosition;
        ref var w = ref _world;
        if (parent is null)
        {
            Row(ref w.M11) = r1;
            Row(ref w.M21) = r2;
            Row(ref w.M31) = r3;
            Row(ref w.M41) = new Vector4(p, 1f);
        }
        else
        {
            ref var pw = ref parent._world;
            var p1 = Row(ref pw.M11);
            var p2 = Row(ref pw.M21);
            var p3 = Row(ref pw.M31);
            var p4 = Row(ref pw.M41);
            Row(ref w.M11) = r1.X * p1 + r1.Y * p2 + r1.Z * p3;
            Row(ref w.M21) = r2.X * p1 + r2.Y * p2 + r2.Z * p3;
            Row(ref w.M31) = r3.X * p1 + r3.Y * p2 + r3.Z * p3;
            Row(ref w.M41) = p.X * p1 + p.Y * p2 + p.Z * p3 + p4;
        }
        _worldDirty = false;
        _worldRotationStale = true;
    }

    private static ref Vector4 Row(ref float first) => ref Unsafe.As<float, Vector4>(ref first);

    // The rows of CreateFromQuaternion(_localRotation), each times its axis' scale.
    private void LocalRows(out Vector4 r1, out Vector4 r2, out Vector4 r3)
    {
        var q = _localRotation;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X;
        float wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        var s = _localScale;
        r1 = new Vector4(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy), 0f) * s.X;
        r2 = new Vector4(2f * (xy - wz), 1f - 2f * (zz + xx), 2f * (yz + wx), 0f) * s.Y;
        r3 = new Vector4(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (yy + xx), 0f) * s.Z;
    }

    private Matrix4x4 ComposeLocal()
    {
        LocalRows(out var r1, out var r2, out var r3);
        var m = default(Matrix4x4);
        Row(ref m.M11) = r1;
        Row(ref m.M21) = r2;
        Row(ref m.M31) = r3;
        Row(ref m.M41) = new Vector4(_localPosition, 1f);
        return m;
    }
}
