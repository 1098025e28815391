using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Compact excavator: digital axes step boom and arm on local x by <see cref="value"/> per physics
/// step and the bucket on local z by twice that, tested against signed limits. The boom axis
/// carries on to the arm while the boom stands at its limit.
/// </summary>
public sealed class CompactExcavatorControl : MachineControl
{
    public Node? lBow;
    public Node? arm;
    public Node? hand;
    public float minLBow, maxLBow;
    public float minArm, maxArm;
    public float minHand, maxHand;
    public int StateLBow, StateArm, StateHand;
    public float angle;
    public Vector3 value;

    /// <summary>The bucket steps by this many times <see cref="value"/>.</summary>
    public const float HandStepScale = 2f;

    protected override void FixedUpdate()
    {
        var axes = Axes;
        StateLBow = JointDrive.DigitalState(axes.GetAxis(ExcavatorAxes.Boom));
        StateArm = JointDrive.DigitalState(axes.GetAxis(ExcavatorAxes.Arm));
        StateHand = JointDrive.DigitalState(axes.GetAxis(ExcavatorAxes.Bucket));

        BoomWithCascade();

        if (Has(arm, nameof(arm)))
            JointDrive.Stepped(arm, EulerAxis.X, minArm, maxArm, value, StateArm, ref angle);
        if (Has(hand, nameof(hand)))
            JointDrive.Stepped(hand, EulerAxis.Z, minHand, maxHand, value * HandStepScale, StateHand, ref angle);
    }

    // Boom and arm never both move through the boom axis in one step.
    private void BoomWithCascade()
    {
        if (StateLBow is not (1 or -1) || !Has(lBow, nameof(lBow))) return;
        if (StateLBow == -1)
        {
            if (!JointDrive.TryLower(lBow, EulerAxis.X, minLBow, value, ref angle) && Has(arm, nameof(arm)))
                JointDrive.TryLower(arm, EulerAxis.X, minArm, value, ref angle);
        }
        else
        {
            if (!JointDrive.TryRaise(lBow, EulerAxis.X, maxLBow, value, ref angle) && Has(arm, nameof(arm)))
                JointDrive.TryRaise(arm, EulerAxis.X, maxArm, value, ref angle);
        }
    }
}
