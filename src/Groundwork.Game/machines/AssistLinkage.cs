using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>One joint the assist steps: the axis that moves it and how its control tests and moves it.</summary>
internal readonly record struct AssistJoint(
    string Axis,
    Node Node,
    EulerAxis Watched,
    float Lower,
    float Upper,
    float ModelStep)
{
    /// <summary>
    /// Whether a full push of <paramref name="sign"/> moves the joint this step: the stepped drives
    /// test the signed watched angle against the limit before they move, and stop once past it.
    /// </summary>
    public bool CanMove(int sign)
    {
        var angle = JointDrive.SignedAngle(JointDrive.Read(Node, Watched));
        return sign > 0 ? angle < Upper : sign < 0 ? angle > Lower : true;
    }
}

/// <summary>
/// The part of an excavator the assist drives, read from its control's own fields: the joints
/// with their own axes (boom, arm, bucket), the point the stick moves (the bucket's or cutter's
/// collider centre) and the linkage model from the swing to that point. Only machines whose
/// joints each have an axis and move in whole steps (the compact and cutter excavators) have one:
/// the full-size machine's arm and bucket move only through its boom axis.
/// </summary>
internal sealed class AssistLinkage
{
    private AssistLinkage(MachineControl control, LinkageModel model, AssistJoint[] joints, bool hasBucket)
    {
        Control = control;
        Model = model;
        Joints = joints;
        HasBucket = hasBucket;
    }

    public MachineControl Control { get; }
    public LinkageModel Model { get; }

    /// <summary>Boom, arm and (where the machine has one) bucket, in the model's joint order.</summary>
    public AssistJoint[] Joints { get; }

    /// <summary>The last joint is a bucket whose angle the second stick sets; a cutter head has none.</summary>
    public bool HasBucket { get; }

    /// <summary>The swing axis's node: "out" is away from it.</summary>
    public Node Base => Model.Base;

    public int IndexOf(string axis)
    {
        for (var i = 0; i < Joints.Length; i++)
            if (Joints[i].Axis == axis) return i;
        return -1;
    }

    /// <summary>The linkage of the first control on <paramref name="machine"/> the assist can drive; null when none can.</summary>
    public static AssistLinkage? For(Node machine)
    {
        if (machine.GetComponent<CompactExcavatorControl>() is { lBow: { Parent: { } mount } boom, arm: { } arm, hand: { } bucket } c)
        {
            var point = bucket.GetComponent<BoxCollider>()?.center ?? Vector3.Zero;
            var model = new LinkageModel(mount, bucket, point, (boom, EulerAxis.X), (arm, EulerAxis.X), (bucket, EulerAxis.X));
            // Every step adds the increment to all three angles: boom and arm turn on x, the bucket
            // (watched on z) turns on x by its larger step too.
            return new AssistLinkage(c, model,
            [
                new(ExcavatorAxes.Boom, boom, EulerAxis.X, c.minLBow, c.maxLBow, c.value.X),
                new(ExcavatorAxes.Arm, arm, EulerAxis.X, c.minArm, c.maxArm, c.value.X),
                new(ExcavatorAxes.Bucket, bucket, EulerAxis.Z, c.minHand, c.maxHand, c.value.X * CompactExcavatorControl.HandStepScale),
            ], hasBucket: true);
        }
        if (machine.GetComponent<ExcavatorCutterControl>() is { lBow: { Parent: { } cutterMount } cutterBoom, arm: { } cutterArm } x
            && cutterArm.GetComponentInChildren<SphereCollider>() is { } head)
        {
            var model = new LinkageModel(x.body ?? cutterMount, head.Node, head.center, (cutterBoom, EulerAxis.Z), (cutterArm, EulerAxis.Z));
            return new AssistLinkage(x, model,
            [
                new(ExcavatorAxes.Boom, cutterBoom, EulerAxis.Z, x.minLBow, x.maxLBow, x.value.Z),
                new(ExcavatorAxes.Arm, cutterArm, EulerAxis.Z, x.minArm, x.maxArm, x.value.Z),
            ], hasBucket: false);
        }
        return null;
    }
}
