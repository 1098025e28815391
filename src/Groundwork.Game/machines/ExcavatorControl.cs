using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Full-size excavator: analogue axes drive the joints at <see cref="MovementSpeed"/> degrees per
/// second, clamped to limits as read (0 to 360). The arm and bucket have no axes of their own:
/// the boom axis carries on to them once the boom stands at its limit — unless
/// <see cref="separateJoints"/> is set (digging levels), when the arm and bucket axes drive them.
/// </summary>
public sealed partial class ExcavatorControl : MachineControl
{
    public Node? body;
    public Node? lBow;
    public Node? arm;
    public Node? hand;
    public float minBody, maxBody;
    public float minLBow, maxLBow;
    public float minArm, maxArm;
    public float minHand, maxHand;
    public float StateBody, StateLBow, StateArm, StateHand;
    public Node? handObj;
    public Node? objPosition;
    public Node? pickObject;
    public Node? projector;
    public Node? pos;
    public float MovementSpeed = 2f;
    /// <summary>Arm and bucket on axes of their own instead of the boom cascade (a level that digs needs them).</summary>
    public bool separateJoints;

    protected override void FixedUpdate()
    {
        if (projector is not null && pos is not null) projector.Position = pos.Position;

        var axes = Axes;
        StateBody = axes.GetAxis(ExcavatorAxes.Body);
        StateLBow = axes.GetAxis(ExcavatorAxes.Boom);
        StateArm = axes.GetAxis(ExcavatorAxes.Arm);
        StateHand = axes.GetAxis(ExcavatorAxes.Bucket);

        var step = StepLength;
        if (Has(body, nameof(body)))
            JointDrive.Rate(body, EulerAxis.Y, minBody, maxBody, MovementSpeed, StateBody, step);

        if (!Has(lBow, nameof(lBow))) return;
        JointDrive.Rate(lBow, EulerAxis.Z, minLBow, maxLBow, MovementSpeed, StateLBow, step);

        if (separateJoints)
        {
            if (Has(arm, nameof(arm))) JointDrive.Rate(arm, EulerAxis.Z, minArm, maxArm, MovementSpeed, StateArm, step);
            if (Has(hand, nameof(hand))) JointDrive.Rate(hand, EulerAxis.Z, minHand, maxHand, MovementSpeed, StateHand, step);
            return;
        }
        if (StateLBow > 0f) CascadeUp(lBow, step);
        else if (StateLBow < 0f) CascadeDown(lBow, step);
    }

    private void CascadeUp(Node boom, float step)
    {
        if (!JointDrive.AtOrAbove(boom, EulerAxis.Z, maxLBow) || !Has(arm, nameof(arm))) return;
        JointDrive.Rate(arm, EulerAxis.Z, minArm, maxArm, MovementSpeed, StateLBow, step);
        if (!JointDrive.AtOrAbove(arm, EulerAxis.Z, maxArm) || !Has(hand, nameof(hand))) return;
        JointDrive.Rate(hand, EulerAxis.Z, minHand, maxHand, MovementSpeed, StateLBow, step);
    }

    private void CascadeDown(Node boom, float step)
    {
        if (!JointDrive.FloorAtOrBelow(boom, EulerAxis.Z, minLBow) || !Has(arm, nameof(arm))) return;
        JointDrive.Rate(arm, EulerAxis.Z, minArm, maxArm, MovementSpeed, StateLBow, step);
        if (!JointDrive.FloorAtOrBelow(arm, EulerAxis.Z, minArm) || !Has(hand, nameof(hand))) return;
        JointDrive.Rate(hand, EulerAxis.Z, minHand, maxHand, MovementSpeed, StateLBow, step);
    }
}
