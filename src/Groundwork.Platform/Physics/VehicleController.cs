using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// Drives a dynamic chassis (this node's <see cref="RigidBody"/>) on ray-cast wheels (the
/// <see cref="VehicleWheel"/> components below it): springs and dampers, engine force, brakes,
/// grip, steering; <see cref="tracked"/> machines steer by driving their sides apart (skid steer).
/// Under <see cref="playerControl"/> the inputs come by name from the physics world's axes, else the engine's input rig;
/// otherwise code sets <see cref="Throttle"/>, <see cref="Steer"/> and <see cref="Brake"/>. Taking
/// control away parks the vehicle (no throttle, no steer, full brake).
/// </summary>
public sealed class VehicleController : Component
{
    private readonly List<VehicleWheel> _wheels = [];
    private bool _playerControl = true;
    private float _throttle;
    private float _steer;
    private float _brake;
    private RigidBody? _body;

    public bool playerControl
    {
        get => _playerControl;
        set
        {
            if (_playerControl == value) return;
            _playerControl = value;
            if (value) return;
            _throttle = 0f;
            _steer = 0f;
            _brake = 1f;
        }
    }

    /// <summary>Tracked machine: no steering angle, the sides are driven apart to turn.</summary>
    public bool tracked { get; set; }

    /// <summary>Total engine force at full throttle (N); 0 or less: 5 m/s² times the mass.</summary>
    [Measured(Measure.Force)]
    public float motorForce { get; set; }

    /// <summary>Total brake force (N); 0 or less: 8 m/s² times the mass.</summary>
    [Measured(Measure.Force)]
    public float brakeForce { get; set; }

    /// <summary>Steering angle of steered wheels at full steer, degrees.</summary>
    public float maxSteerAngle { get; set; } = 30f;

    /// <summary>The engine stops pushing above this speed (m/s).</summary>
    [Measured(Measure.Speed)]
    public float maxSpeed { get; set; } = 8f;

    /// <summary>Tyre or track friction coefficient.</summary>
    public float grip { get; set; } = 1f;

    /// <summary>Slowing per second with no throttle (engine braking, rolling resistance).</summary>
    public float rollingResistance { get; set; } = 0.6f;

    /// <summary>Side forces act this far (0..1) from the ground up to the centre of mass; higher keeps the body from rolling.</summary>
    public float antiRoll { get; set; } = 0.7f;

    public string throttleAxis { get; set; } = "Vertical";
    public string steerAxis { get; set; } = "Horizontal";
    /// <summary>Axis whose positive part brakes; empty, or not in the input rig's bindings: none.</summary>
    public string brakeAxis { get; set; } = "Brake";

    /// <summary>-1 (full reverse) to 1 (full ahead).</summary>
    public float Throttle
    {
        get => _throttle;
        set => _throttle = Clamp(value, -1f);
    }

    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float Steer
    {
        get => _steer;
        set => _steer = Clamp(value, -1f);
    }

    /// <summary>0 (released) to 1 (full brake).</summary>
    public float Brake
    {
        get => _brake;
        set => _brake = Clamp(value, 0f);
    }

    /// <summary>Speed along the chassis' forward axis, m/s.</summary>
    public float forwardSpeed { get; private set; }

    public IReadOnlyList<VehicleWheel> wheels => _wheels;

    /// <summary>Collects the wheels below this node again (after adding some in code).</summary>
    public void RefreshWheels()
    {
        _wheels.Clear();
        _wheels.AddRange(Node.GetComponentsInChildren<VehicleWheel>(includeInactive: true));
        foreach (var w in _wheels) w.Captured = false;
    }

    protected internal override void Start()
    {
        _body = GetComponent<RigidBody>();
        if (_body is null) Logger?.Warn($"VehicleController on '{Node.Path}' needs a RigidBody on the same node; it does nothing");
        RefreshWheels();
    }

    protected internal override void FixedUpdate()
    {
        var world = Engine?.Physics;
        _body ??= GetComponent<RigidBody>();
        if (world is null || _body is not { IsActiveAndEnabled: true, isKinematic: false } rb) return;
        if (_playerControl)
        {
            var axes = world.Axes ?? Engine!.Input;
            Throttle = axes.GetAxis(throttleAxis);
            Steer = axes.GetAxis(steerAxis);
            Brake = ReadsBrake(axes) ? axes.GetAxis(brakeAxis) : 0f;
        }
        VehicleDynamics.Step(world, this, rb, _wheels, Engine!.Clock.FixedDeltaTime);
    }

    internal void SetForwardSpeed(float v) => forwardSpeed = v;

    /// <summary>The brake axis is optional: the input rig's bindings may have none (reversing the throttle brakes too).</summary>
    private bool ReadsBrake(IAxisSource axes) =>
        !string.IsNullOrEmpty(brakeAxis) && (axes is not InputRig rig || rig.HasAxis(brakeAxis));

    private static float Clamp(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, 1f) : 0f;
}
