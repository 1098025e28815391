using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A ray-cast wheel of a <see cref="VehicleController"/> (on a node below the chassis). The node's
/// starting place is the top of the suspension; the wheel hangs up to <see cref="suspensionDistance"/>
/// below it. The controller moves and turns the node to show travel, steering and spin.
/// </summary>
public sealed class VehicleWheel : Component
{
    [Measured(Measure.Size)]
    public float radius { get; set; } = 0.4f;

    /// <summary>Suspension travel in metres.</summary>
    [Measured(Measure.Size)]
    public float suspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in N/m; 0 or less: chosen so the vehicle rests at half travel.</summary>
    [Measured(Measure.Force)]
    public float spring { get; set; }

    /// <summary>Damper rate in N·s/m; 0 or less: chosen for a well-damped ride.</summary>
    [Measured(Measure.Force)]
    public float damper { get; set; }

    /// <summary>Turns with the steering (wheeled vehicles).</summary>
    public bool steer { get; set; }

    /// <summary>Driven by the engine.</summary>
    public bool drive { get; set; } = true;

    /// <summary>Friction of this wheel relative to the vehicle's grip.</summary>
    public float gripFactor { get; set; } = 1f;

    public bool isGrounded { get; internal set; }

    /// <summary>Suspension compression, 0 (hanging free) to 1 (fully pushed in).</summary>
    public float compression { get; internal set; }

    /// <summary>Steering angle in degrees (positive: to the right).</summary>
    public float steerAngle { get; internal set; }

    /// <summary>Spin in revolutions per minute.</summary>
    public float rpm { get; internal set; }

    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; }

    // Captured from the node when the controller first runs.
    internal bool Captured;
    internal Vector3 Mount;
    internal Quaternion BaseRotation = Quaternion.Identity;
    internal float SpinAngle;
    internal float LastTravel;
    internal Vector3 ContactForce;
    internal Vector3 ContactAt;
    internal Vector3 SideForce;
    internal Vector3 SideAt;
}
