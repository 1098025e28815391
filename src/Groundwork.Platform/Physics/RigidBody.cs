using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Groundwork.Platform.Physics;

/// <summary>
/// Makes its node a simulated body. The colliders on this node and below it (down to the next
/// rigid body) form one compound body. Dynamic bodies write their pose back to the node after
/// every physics step; a pose written by code teleports the body (velocity kept). A kinematic
/// body follows its node like a collider without a body, pushing what it meets.
/// Values set before the body exists (first physics step after waking) are applied then.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private RigidbodyInterpolation _interpolation;
    private float _sleepThreshold = DefaultSleepThreshold;

    // Bridge state, owned by the physics world.
    internal PhysicsWorld? World;
    internal bool Registered;
    internal BodyBinding? Binding;

    /// <summary>Mass in kilograms (positive; smaller values are raised to 1e-4).</summary>
    [Measured(Measure.Mass)]
    public float mass
    {
        get => _mass;
        set
        {
            var m = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (_mass == m) return;
            _mass = m;
            World?.MassChanged(this);
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.MotionChanged(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second (0 = none): velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Below this speed (m/s, and rad/s) for a second the body may fall asleep. Jitter's own 0.32 stopped swinging hooks mid-swing.</summary>
    public float sleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultSleepThreshold;
            if (Body is { } b) b.DeactivationThreshold = (_sleepThreshold, _sleepThreshold);
        }
    }

    public const float DefaultSleepThreshold = 0.1f;

    /// <summary>How long a body (its whole island) must stay below the threshold: half a second, not Jitter's one.</summary>
    public static readonly TimeSpan SleepDelay = TimeSpan.FromSeconds(0.5);

    public RigidbodyInterpolation interpolation
    {
        get => _interpolation;
        set
        {
            _interpolation = value;
            if (value != RigidbodyInterpolation.None) World?.NoteInterpolation();
        }
    }

    /// <summary>World-axis motions the body may not make.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b) b.AllowedMotion = PhysicsConvert.AllowedMotion(value);
        }
    }

    [Measured(Measure.Speed)]
    public Vector3 velocity
    {
        get => Body is { } b ? b.Velocity : _velocity;
        set
        {
            if (Body is { } b && b.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                b.Velocity = value;
                b.SetActivationState(true);
            }
            else
            {
                _velocity = value; // applied when the body is built
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    [Measured(Measure.Speed)]
    public Vector3 angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            if (Body is { } b && b.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                b.AngularVelocity = value;
                b.SetActivationState(true);
            }
            else
            {
                _angularVelocity = value; // applied when the body is built
            }
        }
    }

    /// <summary>Centre of mass in world space (the node's position until the body exists).</summary>
    public Vector3 worldCenterOfMass => Body is { } b ? b.Position : Node.Position;

    /// <summary>True when the simulation has put the body to sleep.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamicBody(out var b) || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                b.Force += force;
                break;
            case ForceMode.Acceleration:
                b.Force += force * b.Mass;
                break;
            case ForceMode.Impulse:
                b.Velocity += force / b.Mass;
                break;
            case ForceMode.VelocityChange:
                b.Velocity += force;
                break;
        }
        b.SetActivationState(true);
    }

    /// <summary>A force at a world point: also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamicBody(out var b) || !IsFinite(force) || !IsFinite(position)) return;
        var torque = Vector3.Cross(position - (Vector3)b.Position, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>A torque in world axes (N·m; or per the mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamicBody(out var b) || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                b.Torque += torque;
                break;
            case ForceMode.Acceleration:
                b.Torque += PhysicsConvert.InertiaWorld(b, torque);
                break;
            case ForceMode.Impulse:
                b.AngularVelocity += PhysicsConvert.InverseInertiaWorld(b, torque);
                break;
            case ForceMode.VelocityChange:
                b.AngularVelocity += torque;
                break;
        }
        b.SetActivationState(true);
    }

    /// <summary>Velocity of a world point of the body (rotation included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is not { } b) return _velocity;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    protected internal override void OnEnable()
    {
        var world = Engine?.Physics;
        world?.Register(this);
        if (_interpolation != RigidbodyInterpolation.None) world?.NoteInterpolation();
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>The Jitter body; builds pending structure first so a body added this frame can be pushed at once.</summary>
    internal JBody? Body
    {
        get
        {
            if (Binding is null && Registered) World!.FlushStructure();
            return Binding?.Body;
        }
    }

    /// <summary>Values kept while there was no body, applied when it is built.</summary>
    internal void ApplyTo(JBody b, bool fresh)
    {
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = PhysicsConvert.AllowedMotion(_constraints);
        b.DeactivationThreshold = (_sleepThreshold, _sleepThreshold);
        b.DeactivationTime = SleepDelay;
        ApplyDamping();
        if (!fresh) return;
        if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            b.Velocity = _velocity;
            b.AngularVelocity = _angularVelocity;
        }
        // Used up: a body switched off and on again starts at rest, not with a velocity set long ago.
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    private void ApplyDamping()
    {
        if (Body is not { } b || World is null) return;
        var step = World.Clock.FixedDeltaTime;
        b.Damping = (PhysicsConvert.DragToDamping(_drag, step), PhysicsConvert.DragToDamping(_angularDrag, step));
    }

    private bool IsDynamicBody(out JBody body)
    {
        body = Body!;
        return body is not null && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
