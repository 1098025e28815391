using Groundwork.Platform.Physics;

namespace Groundwork.Game.Machines;

/// <summary>
/// A hoist winch for a crane whose control has none (the truck crane's <see cref="MobileCran"/>
/// only moves its rope head with the boom tip): every physics step, the digital state of
/// <see cref="ropecontroll"/> pays rope out (+1) or hauls it in (-1) through the same rope request
/// as <see cref="MobileCrane"/>'s hoist, and the rope is brought to it.
/// </summary>
public sealed class RopeWinch : MachineControl
{
    public Rope? Rope;
    public string ropecontroll = "";
    public float RopeExtensionSpeed;
    public float RopeShortenSpeed;
    public int StateRope;
    public float m_fRopeExtension;

    protected override void FixedUpdate()
    {
        StateRope = JointDrive.DigitalState(Axes.GetAxis(ropecontroll));
        if (!Has(Rope, nameof(Rope), "the hook does not move")) return;
        m_fRopeExtension = RopeRequest.Update(m_fRopeExtension, StateRope, StepLength, RopeExtensionSpeed, RopeShortenSpeed);
        m_fRopeExtension = RopeRequest.Apply(m_fRopeExtension, Rope);
    }
}
