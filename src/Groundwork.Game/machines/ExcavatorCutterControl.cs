using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Excavator with a cutter head: digital axes step the upper structure (y), boom and arm (z)
/// against signed limits. No cascade; the cutter itself has no joint.
/// </summary>
public sealed class ExcavatorCutterControl : MachineControl
{
    public Node? body;
    public Node? lBow;
    public Node? arm;
    public float minBody, maxBody;
    public float minLBow, maxLBow;
    public float minArm, maxArm;
    public int StateBody, StateLBow, StateArm;

    // Fixed when the component is created; level data does not set them.
    public readonly string bodyRot = ExcavatorAxes.Body;
    public readonly string arm1 = ExcavatorAxes.Boom;
    public readonly string arm2 = ExcavatorAxes.Arm;

    public float angle;
    public Vector3 value;
    public Vector3 bodyvalue;

    protected override void FixedUpdate()
    {
        var axes = Axes;
        StateBody = JointDrive.DigitalState(axes.GetAxis(bodyRot));
        StateLBow = JointDrive.DigitalState(axes.GetAxis(arm1));
        StateArm = JointDrive.DigitalState(axes.GetAxis(arm2));

        if (Has(body, nameof(body)))
            JointDrive.Stepped(body, EulerAxis.Y, minBody, maxBody, bodyvalue, StateBody, ref angle);
        if (Has(lBow, nameof(lBow)))
            JointDrive.Stepped(lBow, EulerAxis.Z, minLBow, maxLBow, value, StateLBow, ref angle);
        if (Has(arm, nameof(arm)))
            JointDrive.Stepped(arm, EulerAxis.Z, minArm, maxArm, value, StateArm, ref angle);
    }
}
