/*
 * Checks how a picker lets go of its load: the staged move onto the target, the delayed retagging,
 * the step to the next load and target pair, the optional new body, and the cases where the load
 * must stay put. Most tests start from Carrying, which picks the first load and waits until it has
 * settled. A release then acts in two parts: parent, events and the shared Picked flag change at
 * once, while movement and tag follow over later frames. The exact frame counts therefore matter.
 */
using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Tests.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Loads;

public class AttachOnCollisionReleaseTests
{
    private static readonly Vec3Near Near = new(1e-3f);
    /// <summary>
    /// A quarter of a second, which is 16 frames by the counts in the two-release test below: 7 +
    /// (Stage - 8) = 15.
    /// </summary>
    private const int Stage = PickerRig.FramesPerStage;

    private static PickerRig Carrying(int loads = 2, bool pickerBody = false)
    {
        var rig = new PickerRig(loads, pickerBody);
        rig.Touch(rig.Loads[0]);
        // Lets the pick's own movement finish, so that it cannot mix with the movement of a
        // release.
        rig.Host.Frames(Stage + 1);
        return rig;
    }

    [Fact]
    public void Detach_moves_the_load_level_first_then_turns_and_scales_then_sets_its_height()
    {
        var rig = Carrying();
        var lump = rig.Loads[0];
        var slot = rig.Slots[0];
        var detached = 0;
        rig.Picker.onDetach.AddListener(() => detached++);
        // Measured in the truck's space because the load becomes the truck's child, and its local
        // height is compared with this value below.
        var startY = rig.Truck.InverseTransformPoint(lump.Position).Y;

        rig.Detach(); // the tweens start moving in the frame after the call
        Assert.Equal(1, detached);
        Assert.Same(rig.Truck, lump.Parent);
        Assert.False(AttachOnCollision_QR2.Picked);
        Assert.Null(rig.Picker.picked);
        // The released load stays reachable through lastobject after picked is cleared.
        Assert.Same(lump, rig.Picker.lastobject);

        rig.Host.Frames(Stage);          // 0.25 s: level position reached, nothing else yet
        Assert.Equal(slot.LocalPosition.X, lump.LocalPosition.X, 3);
        Assert.Equal(slot.LocalPosition.Z, lump.LocalPosition.Z, 3);
        Assert.Equal(startY, lump.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, lump.LocalScale, Near);

        rig.Host.Frames(Stage);          // 0.5 s: turned and scaled, height unchanged
        Assert.Equal(slot.LocalScale, lump.LocalScale, Near);
        Assert.Equal(slot.LocalEulerAngles, lump.LocalEulerAngles, Near);
        Assert.Equal(startY, lump.LocalPosition.Y, 3);

        rig.Host.Frames(Stage - 1);      // just short of 0.75 s: still above the target
        // One frame before the end the height must still differ by more than the tolerance, which
        // proves that lowering takes up the whole third stage.
        Assert.True(lump.LocalPosition.Y > slot.LocalPosition.Y + 1e-3f);
        rig.Host.Frames(1);              // 0.75 s: on the target
        Assert.Equal(slot.LocalPosition, lump.LocalPosition, Near);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Released_load_keeps_the_carried_tag_for_a_quarter_second_then_is_retagged(bool oldtag)
    {
        var rig = Carrying();
        rig.Picker.oldtag = oldtag;
        var lump = rig.Loads[0];
        rig.Detach();
        rig.Host.Frames(Stage - 2);
        Assert.Equal("Carried", lump.Tag);
        rig.Host.Frames(2);
        // With oldtag the load gets back the tag it had before the pick; otherwise it becomes
        // "Untagged", which no picker accepts.
        Assert.Equal(oldtag ? "Soil" : "Untagged", lump.Tag);

        // Pickable again only with its old tag back.
        rig.Host.Frames(3 * Stage);
        rig.Touch(lump);
        Assert.Equal(oldtag, AttachOnCollision_QR2.Picked);
    }

    [Fact]
    public void Two_releases_within_a_quarter_second_each_get_their_tag_back_a_quarter_second_after_their_own()
    {
        var rig = Carrying();
        rig.Detach();
        rig.Host.Frames(5);
        // The first load's retagging is still pending here. The second pick and release must
        // neither cancel it nor redirect it to the second load.
        rig.Touch(rig.Loads[1]);
        rig.Detach();                      // 7 frames after the first release
        rig.Host.Frames(Stage - 8);        // 15 frames after the first, 8 after the second
        Assert.Equal("Carried", rig.Loads[0].Tag);
        rig.Host.Frames(1);
        Assert.Equal("Soil", rig.Loads[0].Tag);
        Assert.Equal("Carried", rig.Loads[1].Tag);
        // 9 + 7 = 16 frames after the second release, a full quarter second of its own.
        rig.Host.Frames(7);
        Assert.Equal("Soil", rig.Loads[1].Tag);
    }

    [Fact]
    public void Detach_advances_to_the_next_pair_logs_the_count_and_points_at_the_next_load()
    {
        var rig = Carrying();
        var next = rig.Loads[1];
        // The next load's collider and marker are switched off first, so that only Detach can have
        // turned them on again.
        next.GetComponent<Collider>()!.Enabled = false;
        rig.Engine.Markers.Hide(next.GetComponent<Platform.Markers.HudMarker>()!);
        rig.Detach();
        Assert.Equal(1, rig.Picker.count);
        Assert.Contains("1", rig.Host.LogLines);
        Assert.True(rig.MarkerShown(next));
        Assert.True(next.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void On_the_last_pair_Detach_releases_onto_the_last_target_again_without_a_log_line()
    {
        var rig = Carrying(loads: 1);
        rig.Detach();
        // There is no second pair to advance to, so count stays 0 and the next release uses target
        // 0 again.
        Assert.Equal(0, rig.Picker.count);
        // Long enough for the move to end and the old tag to return; without that tag the load
        // could not be picked again.
        rig.Host.Frames(4 * Stage);
        Assert.Same(rig.Truck, rig.Loads[0].Parent);

        rig.Touch(rig.Loads[0]);
        Assert.Same(rig.Bucket, rig.Loads[0].Parent);
        var lines = rig.Host.LogLines.Count;
        rig.Detach();
        rig.Host.Frames(4 * Stage);
        Assert.Equal(0, rig.Picker.count);
        Assert.Equal(rig.Slots[0].LocalPosition, rig.Loads[0].LocalPosition, Near);
        Assert.Equal(lines, rig.Host.LogLines.Count);
    }

    [Fact]
    public void Detach_with_no_positions_keeps_the_load_on_the_picker()
    {
        var rig = Carrying();
        // With no target to release onto, Detach must give up before it changes the parent or the
        // shared flag.
        rig.Picker.positions = [];
        rig.Detach();
        Assert.True(AttachOnCollision_QR2.Picked);
        Assert.Same(rig.Bucket, rig.Loads[0].Parent);
    }

    [Fact]
    public void Detach_on_a_picker_that_carries_nothing_leaves_the_other_pickers_load_alone()
    {
        var rig = new PickerRig();
        var other = rig.OtherPicker();
        rig.Touch(rig.Loads[0]);
        var detached = 0;
        other.onDetach.AddListener(() => detached++);
        // Picked is true because of the first picker, so Detach has to look at the picker's own
        // load. Both forms are tried, with and without an explicit target.
        rig.Detach(other);
        InFrame.Run(other.Node, () => other.Detach(rig.Slots[1]));
        rig.Host.Frames(1);
        Assert.Equal(0, detached);
        Assert.True(AttachOnCollision_QR2.Picked);
        Assert.Same(rig.Loads[0], rig.Picker.picked);
        Assert.Same(rig.Bucket, rig.Loads[0].Parent);
        Assert.Equal(0, other.count);

        // The carrying picker can still release normally after the refused calls.
        rig.Detach();
        Assert.False(AttachOnCollision_QR2.Picked);
    }

    // Picker body, add_rigidbody, addnew_rigidboy -> a body on the released load.
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    public void Released_load_gets_a_body_with_the_kept_mass_only_as_the_flags_say(bool pickerBody, bool add, bool addNew, bool expectBody)
    {
        // A body is expected when addnew_rigidboy is set, or when add_rigidbody is set and the
        // picker has a body itself. So add_rigidbody alone gives none on a picker without a body.
        var rig = Carrying(pickerBody: pickerBody);
        (rig.Picker.add_rigidbody, rig.Picker.addnew_rigidboy) = (add, addNew);
        rig.Detach();
        var body = rig.Loads[0].GetComponent<RigidBody>();
        Assert.Equal(expectBody, body is not null);
        if (body is null) return;
        // The load's own body went at the pick, so this 30 comes from the mass the picker kept.
        Assert.Equal(30f, body.mass);
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.interpolation);
    }

    [Fact]
    public void Detach_clears_the_trigger_flag_of_the_first_collider_only()
    {
        // Carrying is not used here because the flag must be set before the pick, which turns both
        // colliders into triggers.
        var rig = new PickerRig();
        rig.Picker.disbale_colliders = true;
        rig.Touch(rig.Loads[0]);
        rig.Detach();
        var colliders = rig.Loads[0].GetComponents<Collider>();
        Assert.False(colliders[0].isTrigger);
        Assert.True(colliders[1].isTrigger);
    }

    [Fact]
    public void Detach_onto_an_unset_target_is_logged_and_keeps_the_load()
    {
        var rig = Carrying();
        InFrame.Run(rig.Bucket, () => rig.Picker.Detach((Node?)null));
        rig.Host.Frames(1);
        Assert.True(AttachOnCollision_QR2.Picked);
        Assert.Same(rig.Bucket, rig.Loads[0].Parent);
        // The missing target is reported exactly once, and the load stays on the bucket.
        Assert.Single(rig.Host.LogLines, l => l.Contains("'Detach target' is not set"));
    }
}
