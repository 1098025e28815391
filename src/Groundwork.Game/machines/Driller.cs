using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Rock driller: the boom (<see cref="arm"/>) pitches on local x, the drill head (<see cref="drill"/>)
/// pitches on x and swings on y, <see cref="movement_speed"/> degrees per physics step while an
/// axis is held fully. Unlike the read-back joint drive, the driller keeps its own copies of both
/// joints' Euler angles from its first frame (never folded; only the tests fold them) and writes
/// whole copies back, so a rotation given to a joint by anything else is overwritten at its next
/// motion. The boom axis passes on to the drill head's pitch while the boom stands at its limit.
/// </summary>
public sealed class Driller : MachineControl
{
    public Node? arm;
    public Node? drill;
    public float arm_min_limit, arm_max_limit;
    public float drill_min_limit, drill_max_limit;
    public float movement_speed = 2f;
    public string drill_hor = "";
    public string arm_ver = "";
    public int drill_input_hor, arm_input;
    public bool canControll = true;
    public Vector3 arm_rot, drill_rot;
    public float arm_angle, drill_angle;

    protected override void Start()
    {
        if (arm is not null) arm_rot = arm.LocalEulerAngles;
        if (drill is not null) drill_rot = drill.LocalEulerAngles;
    }

    protected override void FixedUpdate()
    {
        if (!canControll) return;
        var axes = Axes;
        arm_input = JointDrive.DigitalState(axes.GetAxis(arm_ver));
        drill_input_hor = JointDrive.DigitalState(axes.GetAxis(drill_hor));

        BoomWithCascade();
        Swing();
    }

    private void BoomWithCascade()
    {
        if (arm_input == 1)
        {
            arm_angle = JointDrive.SignedAngle(arm_rot.X);
            if (arm_angle > arm_min_limit) MoveArm(-movement_speed);
            else if ((drill_angle = JointDrive.SignedAngle(drill_rot.X)) > drill_min_limit) MoveDrill(new Vector3(-movement_speed, 0f, 0f));
        }
        else if (arm_input == -1)
        {
            arm_angle = JointDrive.SignedAngle(arm_rot.X);
            if (arm_angle < arm_max_limit) MoveArm(movement_speed);
            else if ((drill_angle = JointDrive.SignedAngle(drill_rot.X)) < drill_max_limit) MoveDrill(new Vector3(movement_speed, 0f, 0f));
        }
    }

    private void Swing()
    {
        if (drill_input_hor == -1)
        {
            drill_angle = JointDrive.SignedAngle(drill_rot.Y);
            if (drill_angle > drill_min_limit) MoveDrill(new Vector3(0f, -movement_speed, 0f));
        }
        else if (drill_input_hor == 1)
        {
            drill_angle = JointDrive.SignedAngle(drill_rot.Y);
            if (drill_angle < drill_max_limit) MoveDrill(new Vector3(0f, movement_speed, 0f));
        }
    }

    private void MoveArm(float degrees)
    {
        if (!Has(arm, nameof(arm))) return;
        arm_rot.X += degrees;
        arm.LocalEulerAngles = arm_rot;
    }

    private void MoveDrill(Vector3 degrees)
    {
        if (!Has(drill, nameof(drill))) return;
        drill_rot += degrees;
        drill.LocalEulerAngles = drill_rot;
    }
}
