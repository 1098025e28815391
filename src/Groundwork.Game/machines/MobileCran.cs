using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Simple truck-mounted crane, every physics step: digital slewing of 0.4 degrees per step
/// (+1 turns towards smaller angles), a boom rod lengthened by its local scale y, and a rope node
/// kept at the boom tip. It changes no rope length.
/// </summary>
public sealed class MobileCran : MachineControl
{
    public static readonly Vector3 SlewStep = new(0f, 0.4f, 0f);
    public static readonly Vector3 RodStep = new(0f, 0.04f, 0f);

    public Node? body;
    public float minBody, maxBody;
    public int StateBody, StateLBow;
    public Node? cranRod;
    public Node? rope;
    public float maxrod, minrod;
    public float currentsize;
    public Node? position;
    public float angle;
    public string bodycontroll = "";
    public string RopeTrollycontroll = "";

    protected override void FixedUpdate()
    {
        var axes = Axes;
        StateBody = JointDrive.DigitalState(axes.GetAxis(bodycontroll));
        StateLBow = JointDrive.DigitalState(axes.GetAxis(RopeTrollycontroll));

        if (Has(rope, nameof(rope), "the rope does not follow the boom tip") && Has(position, nameof(position), "the rope does not follow the boom tip"))
            rope.Position = position.Position;

        if (Has(body, nameof(body)))
            JointDrive.Stepped(body, EulerAxis.Y, minBody, maxBody, SlewStep, StateBody, ref angle, raiseOn: -1);

        if (StateLBow is not (1 or -1) || !Has(cranRod, nameof(cranRod))) return;
        currentsize = cranRod.LocalScale.Y;
        if (StateLBow == -1 && currentsize > minrod) cranRod.LocalScale -= RodStep;
        else if (StateLBow == 1 && currentsize < maxrod) cranRod.LocalScale += RodStep;
    }
}
