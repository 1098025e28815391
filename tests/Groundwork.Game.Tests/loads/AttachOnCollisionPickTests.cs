/*
 * Checks what happens when a picker on a machine's bucket touches a load or a drop zone: what is
 * hung where, which colliders and markers switch, and which contacts are ignored. Each test builds
 * a PickerRig and mostly stages contacts with rig.Touch; the last one moves the load into the
 * trigger and lets the physics step find it. All pickers share the static Picked flag, so one
 * picker's load also blocks the others.
 */
using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Tests.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Loads;

public class AttachOnCollisionPickTests
{
    private static readonly Vec3Near Near = new(1e-3f);

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Pick_hangs_the_load_and_makes_it_part_of_the_machine(bool useChild, bool triggers, bool changeLayer)
    {
        var rig = new PickerRig();
        var p = rig.Picker;
        var hold = new Node("Hold");
        hold.SetParent(rig.Bucket, false);
        hold.LocalPosition = new Vector3(0, -0.5f, 0.3f);
        (p.use_child, p.child, p.disbale_colliders, p.change_layer) = (useChild, hold, triggers, changeLayer);
        (p.use_rot, p.rot) = (true, new Vector3(0, 0, 45));
        // Counts the event calls, so that a pick raising onAttach twice would fail too.
        var attached = 0;
        p.onAttach.AddListener(() => attached++);
        var lump = rig.Loads[0];

        rig.Touch(lump);
        Assert.True(AttachOnCollision_QR2.Picked);
        Assert.Same(lump, p.picked);
        Assert.Equal(1, attached);
        Assert.Same(useChild ? hold : rig.Bucket, lump.Parent);
        Assert.Equal("Carried", lump.Tag);
        Assert.Equal(changeLayer ? 9 : 0, lump.Layer);
        // The picker takes over the mass of the load's body, 30 here in place of its initial 100,
        // because the body itself is removed.
        Assert.Equal(30f, p.mass);
        Assert.False(rig.MarkerShown(lump));
        Assert.All(lump.GetComponents<Collider>(), c => Assert.Equal(triggers, c.isTrigger));
        // The body's removal is only looked for after a frame has run.
        rig.Host.Frames(1);
        Assert.Null(lump.GetComponent<RigidBody>());

        rig.Host.Frames(PickerRig.FramesPerStage);
        // After a stage the load has settled on its parent's origin, turned to p.rot. With
        // use_child that origin is Hold, so the load ends at (0, -0.5, 0.3) in the bucket's space.
        Assert.Equal(Vector3.Zero, lump.LocalPosition, Near);
        Assert.Equal(45f, lump.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Pick_switches_the_machine_colliders_and_reveals_the_current_target_when_pointing()
    {
        var rig = new PickerRig();
        var p = rig.Picker;
        var pickCol = rig.Bucket.With(new SphereCollider());
        // This collider starts disabled and the other enabled, so both have to change for the test
        // to pass.
        var dropCol = rig.Bucket.With(new SphereCollider { Enabled = false });
        (p.pick_collider, p.drop_collider, p.use_position_pointing) = (pickCol, dropCol, true);
        rig.Touch(rig.Loads[0]);
        Assert.False(pickCol.Enabled);
        Assert.True(dropCol.Enabled);
        var slot = rig.Slots[0];
        Assert.True(rig.MarkerShown(slot));
        Assert.True(slot.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(slot.GetComponent<MeshRenderer>()!.Enabled);
        // Only the target of the current pair is revealed; the next one stays hidden.
        Assert.False(rig.MarkerShown(rig.Slots[1]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_pickable_contact_while_carrying_is_ignored_by_every_picker(bool samePicker)
    {
        var rig = new PickerRig();
        var other = rig.OtherPicker();
        rig.Touch(rig.Loads[0]);
        // The other picker's own picked is null, so only the shared Picked flag can make it refuse
        // the second load.
        rig.Touch(samePicker ? rig.Picker : other, rig.Loads[1]);
        Assert.Same(rig.Loads[0], rig.Picker.picked);
        Assert.Null(other.picked);
        Assert.Equal("Soil", rig.Loads[1].Tag);
        Assert.Null(rig.Loads[1].Parent);
    }

    [Fact]
    public void A_drop_zone_touched_while_nothing_is_carried_is_ignored()
    {
        var rig = new PickerRig();
        rig.Touch(rig.Zone);
        Assert.True(rig.Zone.ActiveSelf);
        Assert.True(rig.MarkerShown(rig.Zone));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Drop_zone_contact_while_carrying_removes_its_marker_and_switches_it_off_skipping_unset_colliders(bool pickSet, bool dropSet)
    {
        var rig = new PickerRig();
        var p = rig.Picker;
        var pickCol = rig.Bucket.With(new SphereCollider());
        var dropCol = rig.Bucket.With(new SphereCollider { Enabled = false });
        // The collider fields are still unset during this pick, so any switching seen later comes
        // from the zone.
        rig.Touch(rig.Loads[0]);
        // The machine's colliders are back as they were before the zone is reached.
        (pickCol.Enabled, dropCol.Enabled) = (true, false);
        (p.pick_collider, p.drop_collider) = (pickSet ? pickCol : null, dropSet ? dropCol : null);
        // Fetched now because the component is gone from the zone after the contact, while the
        // marker registry must still be searched for it.
        var marker = rig.Zone.GetComponent<Platform.Markers.HudMarker>()!;

        rig.Touch(rig.Zone);
        rig.Host.Frames(1);
        Assert.False(rig.Zone.ActiveSelf);
        Assert.Null(rig.Zone.GetComponent<Platform.Markers.HudMarker>());
        Assert.DoesNotContain(marker, rig.Engine.Markers.Markers);
        // A collider that is set gets switched; one left unset keeps the state given above, pick
        // on and drop off.
        Assert.Equal(!pickSet, pickCol.Enabled);
        Assert.Equal(dropSet, dropCol.Enabled);
        Assert.Same(rig.Loads[0], p.picked);
        // One log line is due for each unset collider: none with both set, one with either
        // missing, two with neither.
        Assert.Equal((pickSet ? 0 : 1) + (dropSet ? 0 : 1), rig.Host.LogLines.Count(l => l.Contains("the drop zone leaves it alone")));
    }

    [Fact]
    public void A_load_without_a_body_leaves_mass_as_it_was()
    {
        var rig = new PickerRig();
        Destroy(rig.Loads[0]);
        // The frame lets the removal take effect, so the picker meets a load that really has no
        // body.
        rig.Host.Frames(1);
        Assert.Equal(100f, rig.Picker.mass);
        rig.Touch(rig.Loads[0]);
        Assert.Equal(100f, rig.Picker.mass);
    }

    private static void Destroy(Node load) => Component.Destroy(load.GetComponent<RigidBody>());

    [Fact]
    public void A_load_that_enters_the_trigger_in_the_physics_step_is_picked()
    {
        var rig = new PickerRig();
        var lump = rig.Loads[0];
        lump.GetComponent<RigidBody>()!.velocity = new Vector3(0, 0, 0);
        lump.Position = rig.Bucket.Position + new Vector3(0, 0, 3);
        rig.Host.Frames(2);
        // Three units away there is no contact, which shows that the pick below comes from
        // entering the trigger and not merely from running frames.
        Assert.Null(rig.Picker.picked);
        lump.Position = rig.Bucket.Position + new Vector3(0, 0, 0.4f);
        rig.Host.Frames(2);
        Assert.Same(lump, rig.Picker.picked);
        Assert.Same(rig.Bucket, lump.Parent);
    }
}
