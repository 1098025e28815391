using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Bulldozer blade linkage: the lift joint (<see cref="arm"/>) and the blade (<see cref="hand"/>)
/// step on local x by <see cref="value"/> per physics step while their axis is held fully. The two
/// answer in opposite senses: +1 on <see cref="ArmAxis"/> lowers the lift joint's angle (which
/// raises the blade: I), +1 on <see cref="HandAxis"/> raises the blade's angle.
/// </summary>
public sealed class BullDozerControls : MachineControl
{
    public const string ArmAxis = "BulldozerArm";
    public const string HandAxis = "BulldozerHand";

    public Node? arm;
    public Node? hand;
    public float minArm, maxArm;
    public float minHand, maxHand;
    public int StateArm, StateHand;
    public float angle;
    public Vector3 value;

    protected override void FixedUpdate()
    {
        var axes = Axes;
        StateArm = JointDrive.DigitalState(axes.GetAxis(ArmAxis));
        StateHand = JointDrive.DigitalState(axes.GetAxis(HandAxis));

        if (Has(arm, nameof(arm)))
            JointDrive.Stepped(arm, EulerAxis.X, minArm, maxArm, value, StateArm, ref angle, raiseOn: -1);
        if (Has(hand, nameof(hand)))
            JointDrive.Stepped(hand, EulerAxis.X, minHand, maxHand, value, StateHand, ref angle);
    }
}
