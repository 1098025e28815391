/*
 * Checks that a cylinder node set between two anchors keeps up when the joint carrying the far one
 * turns. The base anchor hangs on the machine and the end anchor on the boom, so each boom angle
 * gives another distance and direction. The expected pose is computed from the anchors' world
 * positions after one step.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class HydraulicCylinderTests
{
    [Theory]
    [InlineData(-20f)]
    [InlineData(35f)]
    [InlineData(80f)]
    public void Cylinder_stays_between_its_anchors_as_the_joint_turns(float boomAngle)
    {
        var rig = new MachineRig();
        var boom = rig.Joint("Boom");
        boom.LocalPosition = new Vector3(0, 1, 0);
        var from = new Node("CylinderBase") { LocalPosition = new Vector3(0.5f, 0.2f, 0) };
        from.SetParent(rig.Machine, false);
        var to = new Node("CylinderEnd") { LocalPosition = new Vector3(2f, 0.4f, 0) };
        to.SetParent(boom, false);
        var node = new Node("Cylinder");
        node.SetParent(rig.Machine, false);
        var rod = new Node("Rod");
        rod.SetParent(node, false);
        var cylinder = node.AddComponent<HydraulicCylinder>();
        (cylinder.from, cylinder.to, cylinder.rod, cylinder.rodLength) = (from, to, rod, 1.2f);
        // Moving the machine off the origin makes local and world positions differ, so mixing them
        // up would fail below.
        rig.Machine.Position = new Vector3(3, 0, -2);
        rig.Steps(1);

        boom.LocalEulerAngles = new Vector3(0, 0, boomAngle);
        rig.Steps(1);
        Assert.Equal(from.Position, node.Position, new Vec3Near(1e-4f));
        Assert.Equal(Vector3.Normalize(to.Position - from.Position), node.Forward, new Vec3Near(1e-4f));
        // The rod's tip lies rodLength (1.2) along its local z, so finding that point on the end
        // anchor shows how far the rod has slid.
        var rodEnd = rod.TransformPoint(new Vector3(0, 0, 1.2f));
        Assert.Equal(to.Position, rodEnd, new Vec3Near(1e-4f));
        Assert.Equal(Vector3.Distance(from.Position, to.Position), cylinder.Length, 4);
    }
}
