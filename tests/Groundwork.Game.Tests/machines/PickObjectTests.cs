/*
 * Checks how ExcavatorControl picks up an object and later switches its bucket collider back on.
 * The Bucket fixture builds a bucket joint with a collider, a holding node, a target position and
 * a loose rock, then steps twice before the test acts. PickObject is expected to reparent the
 * rock, place it, remove its RigidBody and disable the collider, each part as far as its
 * references allow. EnableCollider is a timed routine that a test has to start itself.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class PickObjectTests
{
    private sealed class Bucket
    {
        public Bucket(MachineRig rig)
        {
            Control = rig.Machine.AddComponent<ExcavatorControl>();
            Control.hand = rig.Joint("Bucket", z: 30f);
            Collider = Control.hand.With(new BoxCollider { size = new Vector3(1, 0.5f, 1) });
            Control.handObj = new Node("Hold");
            Control.handObj.SetParent(Control.hand, false);
            Control.objPosition = new Node("Inside");
            Control.objPosition.SetParent(Control.hand, false);
            // The offset from the holding node makes a rock placed at handObj instead of
            // objPosition show up as a wrong position.
            Control.objPosition.LocalPosition = new Vector3(0.2f, -0.3f, 0f);
            (Control.minHand, Control.maxHand) = (0f, 90f);
            Rock = rig.Host.Add(new Node("Rock") { Position = new Vector3(4, 0.5f, 3) });
            Rock.AddComponent(new BoxCollider());
            // Without gravity the rock stays where it was put during the steps, which the
            // comparison with its start position relies on.
            Rock.AddComponent(new RigidBody { mass = 50f, useGravity = false });
            Control.pickObject = Rock;
            // Moves the machine off the origin, so that mixing up local and world coordinates
            // would give a different result.
            rig.Machine.Position = new Vector3(1, 2, 0);
            rig.Steps(2);
        }

        public ExcavatorControl Control { get; }
        public BoxCollider Collider { get; }
        public Node Rock { get; }
    }

    [Fact]
    public void Picked_object_hangs_under_handObj_at_objPosition_without_a_body_and_the_bucket_collider_is_off()
    {
        var rig = new MachineRig();
        var b = new Bucket(rig);
        InFrame.Run(rig.Machine, b.Control.PickObject);
        rig.Steps(1);
        Assert.Same(b.Control.handObj, b.Rock.Parent);
        Assert.Equal(b.Control.objPosition!.Position, b.Rock.Position, new Vec3Near(1e-4f));
        Assert.Null(b.Rock.GetComponent<RigidBody>());
        Assert.False(b.Collider.Enabled);

        // The rock now rides with the bucket.
        b.Control.hand!.LocalEulerAngles = new Vector3(0, 0, 60f);
        rig.Steps(1);
        Assert.Equal(b.Control.objPosition.Position, b.Rock.Position, new Vec3Near(1e-4f));
    }

    [Fact]
    public void EnableCollider_turns_the_bucket_collider_back_on_after_5_seconds()
    {
        var rig = new MachineRig();
        var b = new Bucket(rig);
        b.Control.PickObject();
        b.Control.StartRoutine(b.Control.EnableCollider());
        // 4.9 s and then 5.1 s bracket the 5 s wait without depending on the exact step in which
        // it ends.
        rig.Host.Seconds(4.9f);
        Assert.False(b.Collider.Enabled);
        rig.Host.Seconds(0.2f);
        Assert.True(b.Collider.Enabled);
    }

    [Theory]
    [InlineData(nameof(ExcavatorControl.pickObject), "'pickObject' is not set")]
    [InlineData(nameof(ExcavatorControl.handObj), "'handObj' is not set")]
    [InlineData(nameof(ExcavatorControl.objPosition), "'objPosition' is not set")]
    public void A_missing_pick_reference_is_logged_once_and_the_rest_is_done(string field, string logged)
    {
        var rig = new MachineRig();
        var b = new Bucket(rig);
        var start = b.Rock.Position;
        typeof(ExcavatorControl).GetField(field)!.SetValue(b.Control, null);
        InFrame.Run(rig.Machine, b.Control.PickObject);
        // The second pick meets the same missing reference, and now a rock without a body, and
        // must add no second log line.
        InFrame.Run(rig.Machine, b.Control.PickObject);
        rig.Steps(1);
        Assert.Single(rig.Host.LogLines, l => l.Contains(logged));
        Assert.False(b.Collider.Enabled);
        // With no object to pick, the rock keeps its body, yet the collider above was still
        // switched off.
        if (field == nameof(ExcavatorControl.pickObject))
        {
            Assert.NotNull(b.Rock.GetComponent<RigidBody>());
            return;
        }
        Assert.Null(b.Rock.GetComponent<RigidBody>());
        // Without handObj the rock stays a root node, so its parent is null; without objPosition
        // it is reparented but keeps its world position.
        Assert.Equal(field == nameof(ExcavatorControl.handObj) ? null : b.Control.handObj, b.Rock.Parent);
        if (field == nameof(ExcavatorControl.objPosition)) Assert.Equal(start, b.Rock.Position, new Vec3Near(1e-4f));
    }
}
