using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A rope from this node (the anchor, e.g. a boom tip or trolley) down to a hook node. The hook is
/// a dynamic body (a rigid body is added with <see cref="hookMass"/> if it has none) held by a
/// length limit: it hangs, swings when the anchor moves, and can be paid out or hauled in by
/// <see cref="ChangeExtension"/> between 0 and <see cref="extensibleLength"/>. The rope's length
/// at extension 0 is the anchor–hook distance when the rope is first attached.
/// For smooth drawing keep the hook out of moving parents (it is simulated in world space).
/// </summary>
public sealed partial class Rope : Component
{
    private float _extension;
    private float _extensibleLength = 10f;

    /// <summary>The node hanging on the rope (changing it re-attaches the rope at the next step).</summary>
    public Node? hook
    {
        get => _hook;
        set
        {
            if (_hook == value) return;
            _hook = value;
            World?.RopeChanged();
        }
    }

    private Node? _hook;

    /// <summary>Attachment on this node, local space.</summary>
    [Measured(Measure.Position)]
    public Vector3 anchorOffset { get; set; }

    /// <summary>Attachment on the hook, hook's local space.</summary>
    [Measured(Measure.Position)]
    public Vector3 hookOffset { get; set; }

    public const float HookSleepThreshold = 0.02f;

    /// <summary>Mass of the rigid body added to a hook that has none.</summary>
    [Measured(Measure.Mass)]
    public float hookMass { get; set; } = 20f;

    /// <summary>How much rope can be paid out beyond the starting length.</summary>
    [Measured(Measure.Size)]
    public float extensibleLength
    {
        get => _extensibleLength;
        set
        {
            _extensibleLength = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            SetExtension(_extension);
        }
    }

    /// <summary>Rope paid out so far, in [0, extensibleLength].</summary>
    public float extension => _extension;

    /// <summary>Rope length at extension 0 (measured when attached; 0 before).</summary>
    public float restLength { get; private set; }

    /// <summary>Current maximum anchor–hook distance.</summary>
    public float length => restLength + _extension;

    public bool IsAttached => Constraint is { IsValid: true };

    /// <summary>Pays out (positive) or hauls in (negative) rope; the result is clamped to [0, extensibleLength].</summary>
    public void ChangeExtension(float signedLength)
    {
        if (!float.IsFinite(signedLength)) return;
        SetExtension(_extension + signedLength);
    }

    /// <summary>World point where the rope leaves the anchor.</summary>
    public Vector3 AnchorPoint => Node.TransformPoint(anchorOffset);

    /// <summary>World point where the rope holds the hook (the anchor point while there is no hook).</summary>
    public Vector3 HookPoint => hook is { } h ? h.TransformPoint(hookOffset) : AnchorPoint;

    /// <summary>Angle of the line from the anchor to the hook away from straight down, degrees (0 with no hook).</summary>
    public float SwingAngle
    {
        get
        {
            var down = AnchorPoint - HookPoint;
            var len = down.Length();
            if (len < 1e-4f) return 0f;
            return MathF.Acos(Math.Clamp(down.Y / len, -1f, 1f)) * (180f / MathF.PI);
        }
    }

    /// <summary>
    /// Fills <paramref name="points"/> with a polyline from the anchor to the hook (straight when taut,
    /// sagging under gravity when slack) and returns how many points were written.
    /// </summary>
    public int GetCablePoints(Span<Vector3> points) => CablePoints(points, AnchorPoint, HookPoint);

    private int CablePoints(Span<Vector3> points, Vector3 a, Vector3 b)
    {
        if (points.Length == 0) return 0;
        if (points.Length == 1)
        {
            points[0] = a;
            return 1;
        }
        var chord = Vector3.Distance(a, b);
        var slack = MathF.Max(0f, length - chord);
        // Parabola of the same arc length: sag ≈ sqrt(3 · chord · slack / 8).
        var sag = chord > 1e-4f ? MathF.Sqrt(3f * chord * slack / 8f) : slack * 0.5f;
        var last = points.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            var t = (float)i / last;
            points[i] = Vector3.Lerp(a, b, t) - Vector3.UnitY * (4f * sag * t * (1f - t));
        }
        return points.Length;
    }

    // Bridge state, owned by the physics world.
    internal PhysicsWorld? World;
    internal JBody? AnchorBody;
    internal JBody? HookBody;
    internal DistanceLimit? Constraint;
    internal int HookCenterVersion;

    protected internal override void OnEnable()
    {
        if (hook is { } h)
        {
            var rb = h.GetComponent<RigidBody>();
            if (rb is null)
            {
                rb = h.AddComponent<RigidBody>();
                rb.mass = hookMass;
            }
            // A pendulum is slow at the ends of its swing: let it sleep only when it has nearly stopped.
            if (rb.sleepThreshold == RigidBody.DefaultSleepThreshold) rb.sleepThreshold = HookSleepThreshold;
        }
        Engine?.Physics.AddRope(this);
        AddCable();
    }

    protected internal override void OnDisable()
    {
        World?.RemoveRope(this);
        HideCable();
    }

    private void SetExtension(float value)
    {
        _extension = Math.Clamp(value, 0f, _extensibleLength);
        if (Constraint is not { IsValid: true } c) return;
        c.TargetDistance = restLength + _extension;
        HookBody?.SetActivationState(true);
    }

    internal void ApplyLength()
    {
        if (Constraint is { IsValid: true } c) c.TargetDistance = restLength + _extension;
    }

    internal void MeasureRestLength(float distance)
    {
        if (restLength <= 0f) restLength = distance;
    }
}
