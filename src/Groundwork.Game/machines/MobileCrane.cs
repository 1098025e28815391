using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Mobile crane, every physics step: the upper structure slews and the boom luffs by the
/// proportional stepped drive, two telescopic sections slide out (arm3 first) and in (arm2
/// first), and the hoist pays rope out and in through <see cref="Rope"/>.
/// </summary>
public sealed class MobileCrane : MachineControl
{
    public Node? body;
    public Node? lBow;
    public Node? arm2, arm3;
    public float minBody, maxBody;
    public float minLBow, maxLBow;
    /// <summary>Lowest local z a section retracts to.</summary>
    public float maxArmEx;
    /// <summary>Highest local z a section extends to.</summary>
    public float minArmEx;
    public float StateBody, StateLBow, StateArm;
    public float StateRope;
    public Node? position;
    public Node? projector;
    public float angle;
    public string bodycontroll = "";
    public string LBowRotation = "";
    public string ropecontroll = "";
    public string ArmEx = "";
    public Rope? Rope;
    public float RopeExtensionSpeed;
    public float RopeShortenSpeed;
    public Vector3 speedY = new(0f, 0.4f, 0f);
    public Vector3 speedX = new(0.4f, 0f, 0f);
    public Vector3 armspeed = new(0f, 0f, 0.01f);
    public float m_fRopeExtension;

    protected override void FixedUpdate()
    {
        if (position is not null && Has(projector, nameof(projector), "nothing follows the tool point"))
            projector.Position = position.Position;

        var axes = Axes;
        StateBody = axes.GetAxis(bodycontroll);
        StateLBow = axes.GetAxis(LBowRotation);
        StateArm = axes.GetAxis(ArmEx);
        StateRope = JointDrive.DigitalState(axes.GetAxis(ropecontroll));

        if (Has(body, nameof(body)))
            JointDrive.SteppedProportional(body, EulerAxis.Y, minBody, maxBody, speedY, StateBody, ref angle);
        if (Has(lBow, nameof(lBow)))
            JointDrive.SteppedProportional(lBow, EulerAxis.X, minLBow, maxLBow, speedX, StateLBow, ref angle);
        Telescope();

        if (Rope is null) return;
        m_fRopeExtension = RopeRequest.Update(m_fRopeExtension, (int)StateRope, StepLength, RopeExtensionSpeed, RopeShortenSpeed);
        m_fRopeExtension = RopeRequest.Apply(m_fRopeExtension, Rope);
    }

    // Out: arm3 until it reaches minArmEx, then arm2. In: arm2 until it is back at maxArmEx, then arm3.
    // The bounds are tested before the move, so a section may pass one by up to one increment.
    private void Telescope()
    {
        if (StateArm == 0f) return;
        var d = armspeed * MathF.Abs(StateArm);
        // A missing section is logged once and passed over; the other one still moves.
        var a2 = Has(arm2, nameof(arm2)) ? arm2 : null;
        var a3 = Has(arm3, nameof(arm3)) ? arm3 : null;
        if (StateArm < 0f)
        {
            if (a2 is not null && a2.LocalPosition.Z > maxArmEx) a2.LocalPosition -= d;
            else if (a3 is not null && a3.LocalPosition.Z > maxArmEx) a3.LocalPosition -= d;
        }
        else
        {
            if (a3 is not null && a3.LocalPosition.Z < minArmEx) a3.LocalPosition += d;
            else if (a2 is not null && a2.LocalPosition.Z < minArmEx) a2.LocalPosition += d;
        }
    }
}
