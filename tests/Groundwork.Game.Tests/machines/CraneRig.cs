/*
 * Puts one of three cranes on a shared `Crane` node in a headless engine and lets a test drive it
 * by name-keyed axis values. The constructor points the static `MachineInput.Source` at `Axes`;
 * after that a test calls one of the crane builders, sets axes and advances the engine with
 * `Frames`. Because that source is static and outlives the rig, each rig has to be disposed, which
 * sets it back to null.
 */
using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

/// <summary>
/// A headless engine at a chosen frame rate with the cranes' axes held by the test, and the
/// three cranes built on it with their joints, stops and a rope (no hook: only its extension counts).
/// </summary>
internal sealed class CraneRig : IDisposable
{
    public CraneRig(float frameDelta = 0.02f)
    {
        Host = GameHosts.Wired(frameDelta: frameDelta);
        MachineInput.Source = Axes;
        Crane = Host.Add(new Node("Crane"));
    }

    public HeadlessHost Host { get; }
    public HeldAxes Axes { get; } = new();
    public Node Crane { get; }

    public Node Child(string name, Vector3 localPosition = default)
    {
        var n = new Node(name) { LocalPosition = localPosition };
        n.SetParent(Crane, false);
        return n;
    }

    /// <summary>
    /// The cable is not drawn; `extensibleLength` is the upper bound to which the hoist request is
    /// clamped.
    /// </summary>
    public Rope Rope(float extensibleLength) => Child("RopeAnchor").With(new Rope { extensibleLength = extensibleLength, drawCable = false });

    /// <summary>
    /// With speeds 2 and 1, a second of paying out gives 2 and a second of hauling in takes back
    /// only the difference, 1. Without a rope, `c.Rope` is not assigned here.
    /// </summary>
    public MobileCrane Mobile(bool withRope = true)
    {
        var c = Crane.AddComponent<MobileCrane>();
        c.body = Child("Body");
        c.lBow = Child("Boom");
        c.arm2 = Child("Arm2");
        c.arm3 = Child("Arm3");
        (c.minBody, c.maxBody) = (-90f, 90f);
        (c.minLBow, c.maxLBow) = (-70f, 0f);
        (c.maxArmEx, c.minArmEx) = (0f, 0.5f);
        (c.bodycontroll, c.LBowRotation, c.ArmEx, c.ropecontroll) = (CraneAxes.Slew, CraneAxes.Luff, CraneAxes.Telescope, CraneAxes.Hoist);
        (c.RopeExtensionSpeed, c.RopeShortenSpeed) = (2f, 1f);
        if (withRope) c.Rope = Rope(10f);
        return c;
    }

    public MobileCran Simple()
    {
        var c = Crane.AddComponent<MobileCran>();
        c.body = Child("Body");
        c.cranRod = Child("Rod");
        c.rope = Child("RopeNode");
        c.position = Child("Tip", new Vector3(0f, 5f, 3f));
        (c.minBody, c.maxBody) = (-90f, 90f);
        (c.minrod, c.maxrod) = (1f, 1.2f);
        (c.bodycontroll, c.RopeTrollycontroll) = (CraneAxes.TruckSlew, CraneAxes.Telescope);
        return c;
    }

    /// <summary>Trolley stops 10 m apart along x, the three synthesised sounds, a rope of 10.</summary>
    public CraneControl_QR2 Tower(bool enable = true)
    {
        // Filled in completely before `Crane.With` attaches it, unlike the other two cranes, which
        // are added first and configured afterwards.
        var c = new CraneControl_QR2
        {
            craneRotationObject = Child("Slewing"),
            trollyObject = Child("Trolley"),
            trollyInStop = Child("InStop", new Vector3(2f, 30f, 0f)),
            trollyOutStop = Child("OutStop", new Vector3(12f, 30f, 0f)),
            clipRope = AudioClip.Synth("winch"),
            clipCrane = AudioClip.Synth("slewing"),
            clipTrolly = AudioClip.Synth("trolley"),
            ropecontroll = CraneAxes.TowerHoist,
            RopeExtensionSpeed = 2f,
            RopeShortenSpeed = 1f,
            enable = enable,
        };
        c.Rope = Rope(10f);
        return Crane.With(c);
    }

    public void Frames(int count) => Host.Frames(count);

    /// <summary>
    /// Held axes would otherwise stay the input source for whatever test runs next.
    /// </summary>
    public void Dispose() => MachineInput.Source = null;
}
