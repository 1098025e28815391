using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// A joint a machine's control moves, watched from outside: its angle as that control tests it
/// (as read, or signed), its limits, and how far the control moves it at full input in one step.
/// </summary>
internal struct WatchedJoint
{
    public Node Joint;
    public EulerAxis Axis;
    public float Lower;
    public float Upper;
    public bool Signed;
    /// <summary>Degrees per physics step at full input.</summary>
    public float FullStep;

    /// <summary>The angle last seen, and which limit it stood at then (-1 lower, 1 upper, 0 neither).</summary>
    public float Last;
    public int AtLimit;

    public readonly float Angle()
    {
        var read = JointDrive.Read(Joint, Axis);
        return Signed ? JointDrive.SignedAngle(read) : read;
    }

    /// <summary>-1 at or past the lower limit, 1 at or past the upper one, else 0.</summary>
    public readonly int LimitAt(float angle)
    {
        // Rate drives clamp onto the limit; stepped ones may stop up to one step past it.
        const float onIt = 1e-3f;
        if (angle >= Upper - onIt) return 1;
        if (angle <= Lower + onIt) return -1;
        return 0;
    }
}

/// <summary>
/// Reads the joints of the machine controls this game has (their fields, never their behaviour),
/// so the machine's sounds can follow them. A new machine control adds its case here.
/// </summary>
internal static class MachineJoints
{
    public static void Collect(Node machine, List<WatchedJoint> into)
    {
        into.Clear();
        var components = machine.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ExcavatorControl e:
                {
                    var step = e.MovementSpeed * FixedStep(e);
                    Add(into, e.body, EulerAxis.Y, e.minBody, e.maxBody, signed: false, step);
                    Add(into, e.lBow, EulerAxis.Z, e.minLBow, e.maxLBow, signed: false, step);
                    Add(into, e.arm, EulerAxis.Z, e.minArm, e.maxArm, signed: false, step);
                    Add(into, e.hand, EulerAxis.Z, e.minHand, e.maxHand, signed: false, step);
                    break;
                }
                case CompactExcavatorControl c:
                    Add(into, c.lBow, EulerAxis.X, c.minLBow, c.maxLBow, signed: true, MathF.Abs(c.value.X));
                    Add(into, c.arm, EulerAxis.X, c.minArm, c.maxArm, signed: true, MathF.Abs(c.value.X));
                    Add(into, c.hand, EulerAxis.Z, c.minHand, c.maxHand, signed: true, MathF.Abs(c.value.Z * 2f));
                    break;
                case ExcavatorCutterControl x:
                    Add(into, x.body, EulerAxis.Y, x.minBody, x.maxBody, signed: true, MathF.Abs(x.bodyvalue.Y));
                    Add(into, x.lBow, EulerAxis.Z, x.minLBow, x.maxLBow, signed: true, MathF.Abs(x.value.Z));
                    Add(into, x.arm, EulerAxis.Z, x.minArm, x.maxArm, signed: true, MathF.Abs(x.value.Z));
                    break;
                case BullDozerControls d:
                    Add(into, d.arm, EulerAxis.X, d.minArm, d.maxArm, signed: true, MathF.Abs(d.value.X));
                    Add(into, d.hand, EulerAxis.X, d.minHand, d.maxHand, signed: true, MathF.Abs(d.value.X));
                    break;
                case Driller r:
                    Add(into, r.arm, EulerAxis.X, r.arm_min_limit, r.arm_max_limit, signed: true, r.movement_speed);
                    Add(into, r.drill, EulerAxis.X, r.drill_min_limit, r.drill_max_limit, signed: true, r.movement_speed);
                    Add(into, r.drill, EulerAxis.Y, r.drill_min_limit, r.drill_max_limit, signed: true, r.movement_speed);
                    break;
            }
        }
    }

    private static float FixedStep(Component c) => c.Engine?.Clock.FixedDeltaTime ?? 0.02f;

    private static void Add(List<WatchedJoint> into, Node? joint, EulerAxis axis, float lower, float upper, bool signed, float fullStep)
    {
        if (joint is null) return; // the control logs its missing joints itself
        var w = new WatchedJoint { Joint = joint, Axis = axis, Lower = lower, Upper = upper, Signed = signed, FullStep = fullStep };
        w.Last = w.Angle();
        w.AtLimit = w.LimitAt(w.Last);
        into.Add(w);
    }
}
