/*
 * Checks three parts of the drilling: DrillPoint adds up the time a bit spends in it until the
 * hole is made, DrillBit spins its rod and blows dust while boring, and DrillSite decides whether
 * the driller answers its controls. Tests of the first two share DrillRig, whose In and Out only
 * move the rod. The contact is noticed when the host runs on, so each move is followed by a
 * stretch of time before anything is read. The last test builds its own machine with a body, a
 * wheel and a site.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Missions;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Missions;

public sealed class DrillingTests
{
    private const float Step = 0.02f;

    /// <summary>A drill point on the ground and a bit (trigger sphere) on a rod that the test moves in and out of it.</summary>
    private sealed class DrillRig
    {
        public HeadlessHost Host { get; } = GameHosts.Wired(frameDelta: Step);
        public DrillPoint Point { get; }
        public DrillBit Bit { get; }
        public Node Rod { get; }
        public Node Hole { get; }
        public Node Marker { get; }
        public ParticleSystem Dust { get; }
        public int Drilled;

        public DrillRig()
        {
            var root = new Node("Site");
            var point = Child(root, "Point", Vector3.Zero);
            point.AddComponent<BoxCollider>().isTrigger = true;
            Point = point.AddComponent<DrillPoint>();
            Hole = Child(point, "Hole", Vector3.Zero);
            Hole.SetActive(false);
            Marker = Child(point, "Marker", new Vector3(0f, 2f, 0f));
            (Point.hole, Point.marker, Point.drillSeconds) = (Hole, Marker, 1f);
            Point.onDrilled.AddListener(() => Drilled++);

            Rod = Child(root, "Rod", Away);
            var bit = Child(Rod, "Bit", Vector3.Zero);
            bit.AddComponent<SphereCollider>().isTrigger = true;
            // Kinematic, so the bit goes only where the rod takes it and does not fall out of the
            // point.
            bit.AddComponent<RigidBody>().isKinematic = true;
            Dust = Child(bit, "Dust", Vector3.Zero).AddComponent<ParticleSystem>();
            // Switched off before the host gets the tree, so dust that plays later was started by
            // the bit.
            Dust.playOnAwake = false;
            Bit = bit.AddComponent<DrillBit>();
            (Bit.rod, Bit.dust) = (Rod, Dust);
            // The tree joins the host only once it is fully wired, so no component runs with a
            // reference still unset.
            Host.Add(root);
            Host.Frame();
        }

        public static readonly Vector3 Away = new(0f, 0f, 10f);

        public void In() => Rod.Position = Vector3.Zero;
        public void Out() => Rod.Position = Away;

        private static Node Child(Node parent, string name, Vector3 at)
        {
            var n = new Node(name);
            n.SetParent(parent, false);
            n.LocalPosition = at;
            return n;
        }
    }

    [Fact]
    public void The_hole_is_made_after_the_drilling_time_in_the_point_counted_over_several_stretches()
    {
        var rig = new DrillRig();
        rig.In();
        // Of the 1 s needed, this stretch gives about 0.6 s. The next 0.3 s bring the total to 0.9
        // s, not yet enough, and the last 0.3 s to 1.2 s. The margins of 0.1 s are five steps,
        // room for a contact noticed a little late.
        rig.Host.Seconds(0.6);
        rig.Out();
        rig.Host.Seconds(1);
        Assert.InRange(rig.Point.drilledTime, 0.5f, 0.7f); // kept while the bit was out
        Assert.False(rig.Point.isDrilled);

        rig.In();
        rig.Host.Seconds(0.3);
        Assert.False(rig.Hole.ActiveSelf);
        rig.Host.Seconds(0.3);
        Assert.True(rig.Point.isDrilled);
        Assert.True(rig.Hole.ActiveSelf);
        Assert.False(rig.Marker.ActiveSelf);
        rig.Host.Seconds(1);
        Assert.Equal(1, rig.Drilled); // once, though the bit stays in
    }

    [Fact]
    public void Only_a_drill_bit_drills()
    {
        var rig = new DrillRig();
        // The stone lies at the origin, inside the point, with a sphere collider and a kinematic
        // body like the bit's but no DrillBit. It stays there for 1.5 s, longer than a hole takes,
        // while the real bit is 10 m away.
        var stone = new Node("Stone");
        stone.AddComponent<SphereCollider>();
        stone.AddComponent<RigidBody>().isKinematic = true;
        rig.Host.Add(stone);
        rig.Host.Seconds(1.5);
        Assert.Equal(0f, rig.Point.drilledTime);
    }

    [Fact]
    public void The_rod_spins_and_the_dust_blows_only_while_the_bit_bores()
    {
        var rig = new DrillRig();
        rig.Host.Seconds(0.3);
        Assert.Equal(0f, rig.Rod.LocalEulerAngles.Y);
        Assert.False(rig.Dust.isPlaying);

        rig.In();
        rig.Host.Seconds(0.3);
        Assert.True(rig.Bit.isDrilling);
        Assert.NotEqual(0f, rig.Rod.LocalEulerAngles.Y);
        Assert.True(rig.Dust.isPlaying);

        rig.Out();
        rig.Host.Seconds(0.3);
        // Read only 0.3 s after the rod left, when the end of the contact has been noticed. The
        // same angle another 0.3 s later then proves that the rod stands still.
        var stopped = rig.Rod.LocalEulerAngles.Y;
        rig.Host.Seconds(0.3);
        Assert.False(rig.Bit.isDrilling);
        Assert.Equal(stopped, rig.Rod.LocalEulerAngles.Y);
        Assert.False(rig.Dust.isPlaying);
    }

    // The machine's speed (m/s) and the bit's flat distance (m) from the point: does the driller answer its controls?
    [Theory]
    [InlineData(0f, 1.5f, true)]
    [InlineData(0.29f, 1.9f, true)]
    [InlineData(0.31f, 1f, false)]    // still driving past
    [InlineData(-0.31f, 1f, false)]   // reversing
    [InlineData(0f, 2.1f, false)]     // standing, but away from the point
    public void The_driller_answers_only_standing_at_a_point(float speed, float distance, bool controls)
    {
        var host = GameHosts.Wired(frameDelta: Step);
        var root = new Node("Site");
        var point = new Node("Point");
        point.SetParent(root, false);
        var machine = new Node("Driller");
        machine.SetParent(root, false);
        var driller = machine.AddComponent<Driller>();
        var bit = new Node("Bit");
        bit.SetParent(machine, false);
        bit.LocalPosition = new Vector3(distance, 0.5f, 0f); // its height does not count
        machine.AddComponent<BoxCollider>();
        var body = machine.AddComponent<RigidBody>();
        // There is no ground in this scene, so without this the machine would fall and gain a
        // speed of its own.
        body.useGravity = false;
        machine.AddComponent<VehicleController>();
        var wheel = new Node("Wheel"); // in the air: it only lets the controller read the speed
        wheel.SetParent(machine, false);
        wheel.AddComponent<VehicleWheel>();
        var site = root.AddComponent<DrillSite>();
        (site.driller, site.bit, site.points) = (driller, bit, [point]);
        host.Add(root);
        host.Frame();
        // Set after the first frame, along z and so across the bit's offset on x. In three steps
        // the machine moves less than 0.02 m, which leaves the distance practically as the row
        // gives it.
        body.velocity = new Vector3(0f, 0f, speed);
        host.Frames(3);

        // The rows put the limits between 0.29 and 0.31 m/s, in either direction, and between 1.9
        // and 2.1 m. Both conditions must hold: a bit only 1 m away does not help a machine that
        // is still rolling.
        Assert.Equal(controls, driller.canControll);
    }
}
