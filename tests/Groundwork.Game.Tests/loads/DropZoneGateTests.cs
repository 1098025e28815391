/*
 * Checks that a carried load is released only while the bucket is in the drop zone above a tipper
 * bed. Each test builds a Site, whose constructor wires the scene, picker, gate and button and
 * then runs frames until the lump is carried. MoveBucket sets a new position and runs frames so
 * that the physics step can update the contacts; PressDrop calls the gate inside a frame. The
 * asserts read the gate's armed flag, the button's interactable flag and the picker's picked node,
 * so frames must run between a move and a check.
 */
using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Tests.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Loads;

/// <summary>
/// A tipper bed (solid floor and walls, floor top at 1 m, walls to 2 m) with a drop zone above it,
/// a bucket (a trigger on a kinematic body, moved by code as the joints move it) carrying a lump,
/// and the gate that the DROP button and key call. Real physics: the zone's contact comes from the
/// physics step, the lump falls by gravity.
/// </summary>
public class DropZoneGateTests
{
    private const float FloorTop = 1f;
    private const float WallTop = 2f;
    private const float HalfWidth = 1f;      // inside the walls
    private const float HalfLength = 2f;

    private sealed class Site
    {
        public readonly HeadlessHost Host = new() { FrameDelta = 1f / 50f };
        public readonly Node Bucket;
        public readonly Node Lump;
        public readonly AttachOnCollision_QR2 Picker;
        public readonly DropZoneGate Gate;
        public readonly Button Button;

        public Site()
        {
            var bed = Host.Add(new Node("Bed") { IsStatic = true });
            bed.AddComponent(new BoxCollider { size = new Vector3(2.4f, 0.2f, 4.4f), center = new Vector3(0, FloorTop - 0.1f, 0) });
            // Each centre lies half a wall thickness outside HalfWidth, which puts the inner face
            // at 1.05 - 0.05 = 1 m, the bound the settling test relies on.
            foreach (var x in new[] { -1f, 1f })
                bed.AddComponent(new BoxCollider { size = new Vector3(0.1f, WallTop - FloorTop, 4.4f), center = new Vector3(x * (HalfWidth + 0.05f), (WallTop + FloorTop) / 2f, 0) });
            foreach (var z in new[] { -1f, 1f })
                bed.AddComponent(new BoxCollider { size = new Vector3(2.4f, WallTop - FloorTop, 0.1f), center = new Vector3(0, (WallTop + FloorTop) / 2f, z * (HalfLength + 0.05f)) });
            var slot = new Node("Slot") { LocalPosition = new Vector3(0.4f, FloorTop + 0.3f, 0.5f) };
            slot.SetParent(bed, false);
            // With the 1.8 x 1.2 x 3.8 trigger below, the zone spans x -0.9 to 0.9, y 2.0 to 3.2
            // and z -1.9 to 1.9, so it starts at the wall tops and ends 0.1 m inside the walls.
            var zone = new Node("DropZone") { Tag = "Drop", IsStatic = true, LocalPosition = new Vector3(0, WallTop + 0.6f, 0) };
            zone.SetParent(bed, false);
            zone.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(1.8f, 1.2f, 3.8f) });

            // The bucket's trigger covers y 0.2 to 0.6 and the lump y 0 to 0.4, so they overlap
            // from the start and the pickup needs no movement.
            Bucket = Host.Add(new Node("Bucket") { Layer = 9, Position = new Vector3(-4f, 0.4f, 0f) });
            Bucket.AddComponent(new RigidBody { isKinematic = true });
            Bucket.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.6f, 0.4f, 0.5f) });
            Picker = Bucket.AddComponent<AttachOnCollision_QR2>();
            Picker.tagToAttach = "Soil";
            Picker.newtag = "Carried";
            Picker.droptag = "Drop";
            Picker.positions = [slot];

            Lump = Host.Add(new Node("Lump") { Tag = "Soil", Layer = 10, Position = new Vector3(-4f, 0.2f, 0f) });
            Lump.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.4f, 0.5f) });
            // Nothing lies under the lump here, so a dynamic body would fall away before the
            // pickup; release has to clear isKinematic for it to drop into the bed.
            Lump.AddComponent(new RigidBody { mass = 60f, isKinematic = true });
            Picker.pickables = [Lump];

            Button = Host.Add(new Node("Drop")).AddComponent<Button>();
            Gate = Host.Add(new Node("Level")).AddComponent<DropZoneGate>();
            Gate.picker = Picker;
            Gate.zone = zone;
            Gate.button = Button;
            Host.Frames(10);    // the bucket sits on the lump: it is picked up
        }

        public void MoveBucket(Vector3 to, int frames = 10)
        {
            Bucket.Position = to;
            Host.Frames(frames);
        }

        public void PressDrop()
        {
            InFrame.Run(Gate.Node, Gate.Drop);
            Host.Frames(1);
        }
    }

    /// <summary>
    /// Each position leaves the bucket's 0.6 x 0.4 x 0.5 box clear of the zone along at least one
    /// axis. Past the tailgate, for example, the height fits but z runs from 2.75 to 3.25, beyond
    /// the zone's end at 1.9.
    /// </summary>
    public static TheoryData<string, Vector3> NotOverTheBed => new()
    {
        { "beside the bed, below its side", new Vector3(-1.6f, 1.6f, 0f) },
        { "under the bed's floor", new Vector3(0f, 0.5f, 0f) },
        { "high above the zone", new Vector3(0f, 5f, 0f) },
        { "past the tailgate", new Vector3(0f, 2.6f, 3f) },
    };

    [Theory]
    [MemberData(nameof(NotOverTheBed))]
    public void DROP_does_nothing_and_stays_dim_unless_the_bucket_is_over_the_bed(string where, Vector3 bucket)
    {
        var site = new Site();
        // Confirms the pickup made by the constructor, so that a broken setup is not mistaken for
        // a wrong decision by the gate.
        Assert.Same(site.Lump, site.Picker.picked);
        site.MoveBucket(bucket);
        site.PressDrop();
        Assert.False(site.Gate.armed, where);
        Assert.False(site.Button.interactable, where);
        Assert.Same(site.Lump, site.Picker.picked);
        Assert.Same(site.Bucket, site.Lump.Parent);
    }

    [Fact]
    public void Over_the_bed_DROP_lights_and_releases_and_the_load_settles_inside_the_bed()
    {
        var site = new Site();
        site.MoveBucket(new Vector3(0f, 2.4f, -0.6f));
        Assert.True(site.Gate.armed);
        Assert.True(site.Button.interactable);

        site.PressDrop();
        Assert.Null(site.Picker.picked);
        // The bucket has not moved out of the zone, so being over the bed is not enough to keep
        // the button lit once the load is gone.
        Assert.False(site.Button.interactable);
        site.MoveBucket(new Vector3(-4f, 3f, 0f), frames: 150);   // 3 s for the lump to come to rest

        var p = site.Lump.Position;
        Assert.InRange(p.X, -HalfWidth, HalfWidth);
        Assert.InRange(p.Z, -HalfLength, HalfLength);
        // The lump is 0.4 m high and its position is its centre, so at rest on the floor it reads
        // about 1.2.
        Assert.InRange(p.Y, FloorTop, FloorTop + 0.4f);
        Assert.True(site.Lump.GetComponent<RigidBody>() is { isKinematic: false } body && body.velocity.Length() < 0.05f, "lies still on the floor");
    }

    [Fact]
    public void Leaving_the_zone_disarms_DROP_and_coming_back_arms_it_again()
    {
        var site = new Site();
        site.MoveBucket(new Vector3(0f, 2.4f, 0f));
        Assert.True(site.Gate.armed);

        // The bucket now spans x -2.8 to -2.2, outside the zone's edge at -0.9, with its height
        // unchanged.
        site.MoveBucket(new Vector3(-2.5f, 2.4f, 0f));
        Assert.False(site.Gate.armed);
        Assert.False(site.Button.interactable);
        site.PressDrop();
        Assert.Same(site.Lump, site.Picker.picked);

        site.MoveBucket(new Vector3(0.3f, 2.5f, 0.8f));
        Assert.True(site.Gate.armed);
        site.PressDrop();
        Assert.Null(site.Picker.picked);
    }
}
