using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Missions;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Loads;

/// <summary>
/// A crane's hook on a rope over two girders 5 m apart (tops at y 2) and a 6 m beam lying on the
/// ground beside them: hooking, slinging, unhooking and the set-down mark across the girders.
/// </summary>
public class CraneLoadTests
{
    private sealed class Site
    {
        public readonly HeadlessHost Host = new() { FrameDelta = 0.02f };
        public readonly Node Hook, Beam, Loads, Anchor;
        public readonly HookRelease Release;

        public Site(Vector3 beamAt, float beamYaw = 0f)
        {
            var ground = Host.Add(new Node("Ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) });
            ground.AddComponent(new BoxCollider { size = new Vector3(40f, 1f, 40f) });
            foreach (var z in new[] { -2.5f, 2.5f })
            {
                var girder = Host.Add(new Node("Girder") { IsStatic = true, Position = new Vector3(0f, 1.8f, z) });
                girder.AddComponent(new BoxCollider { size = new Vector3(4f, 0.4f, 0.3f) });
            }
            Loads = Host.Add(new Node("Loads"));
            Beam = new Node("Beam") { Tag = Groundwork.Game.Loads.Hook.PickableTag, Position = beamAt, LocalEulerAngles = new Vector3(0f, beamYaw, 0f) };
            Beam.AddComponent(new BoxCollider { size = new Vector3(0.3f, 0.36f, 6f) });
            Beam.AddComponent(new RigidBody { mass = 600f });
            Beam.AddComponent(new CraneLoad { mass = 600f });
            Beam.SetParent(Loads, true);
            Hook = Host.Add(new Node("Hook") { Layer = HookRelease.MachineLayer, Position = beamAt + new Vector3(0.2f, 1.5f, 0.8f) });
            Hook.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.7f, 0.4f) });
            Hook.AddComponent(new RigidBody { mass = 200f, drag = 0.4f, constraints = RigidbodyConstraints.FreezeRotation });
            Hook.AddComponent<Hook>();
            Release = Hook.AddComponent<HookRelease>();
            Release.dropParent = Loads;
            Anchor = Host.Add(new Node("Tip") { Position = Hook.Position + new Vector3(0f, 4f, 0f) });
            Anchor.AddComponent(new Rope { hook = Hook, extensibleLength = 10f, drawCable = false });
        }

        public Rope Rope => Anchor.GetComponent<Rope>()!;
        public void Seconds(double s) => Host.Seconds(s);
    }

    [Fact]
    public void The_hook_takes_a_load_it_lowers_onto_and_hangs_it_level_and_centred()
    {
        var site = new Site(new Vector3(6f, 0.18f, 0f), beamYaw: 3f);
        site.Seconds(0.5);
        site.Rope.ChangeExtension(1.5f);
        site.Seconds(1.5);
        Assert.Same(site.Hook, site.Beam.Parent);
        Assert.Null(site.Beam.GetComponent<RigidBody>());
        Assert.Same(site.Beam.GetComponent<CraneLoad>(), site.Release.Carried);
        site.Rope.ChangeExtension(-1.5f);
        site.Seconds(3);
        // Level (its heading kept) and centred under the hook, clear of the ground.
        Assert.Equal(0f, site.Beam.LocalPosition.X, 3);
        Assert.Equal(0f, site.Beam.LocalPosition.Z, 3);
        Assert.Equal(3f, site.Beam.LocalEulerAngles.Y, 1);
        Assert.True(Vector3.Dot(site.Beam.Up, Vector3.UnitY) > 0.999f);
        Assert.True(site.Beam.Position.Y > 0.6f, $"lifted ({site.Beam.Position.Y})");
    }

    [Fact]
    public void Unhooking_waits_until_the_load_is_set_down_then_gives_it_back_its_body()
    {
        var site = new Site(new Vector3(6f, 0.18f, 0f));
        site.Seconds(0.5);
        site.Rope.ChangeExtension(1.5f);
        site.Seconds(1.5);
        site.Rope.ChangeExtension(-1.5f);
        site.Seconds(3);

        site.Release.Release();
        Assert.Contains(HookRelease.TooHighLog, site.Host.LogLines);
        Assert.NotNull(site.Release.Carried);

        site.Rope.ChangeExtension(2f);
        site.Seconds(3);
        Assert.True(site.Release.Clearance(site.Release.Carried!) < 0.05f);
        site.Release.Release();
        site.Seconds(0.1);
        Assert.Null(site.Release.Carried);
        Assert.Same(site.Loads, site.Beam.Parent);
        Assert.Equal(600f, site.Beam.GetComponent<RigidBody>()!.mass);
        Assert.Equal(site.Release.releasedTag, site.Beam.Tag);

        // Once the hook is well clear, a load nothing counted is pickable again.
        site.Rope.ChangeExtension(-4f);
        site.Seconds(3);
        Assert.Equal(Groundwork.Game.Loads.Hook.PickableTag, site.Beam.Tag);

        site.Release.Release();
        Assert.Contains(HookRelease.NothingHookedLog, site.Host.LogLines);
    }

    [Fact]
    public void A_lifting_magnet_pulls_steel_up_to_the_hook_lets_it_go_and_is_off_until_well_clear()
    {
        // The beam lies 1.1 m below the magnet's face: too far for the hook to touch it, near
        // enough for the magnet (1.5 m) to pull it up against the hook block.
        var site = new Site(new Vector3(6f, 0.18f, 0f));
        var pole = new Node("LiftingMagnet") { Position = site.Hook.Position - new Vector3(0f, 0.4f, 0f) };
        pole.SetParent(site.Hook, true);
        var magnet = new Magnet { magnet = pole, forceFactor = 1.5e6f, distance = 1.5f };
        site.Beam.AddComponent(magnet);
        site.Seconds(1.5);
        Assert.Same(site.Beam.GetComponent<CraneLoad>(), site.Release.Carried);

        // Set down and let go: the magnet is off and drives the new body, so it does not pull the
        // beam back up while the hook is still over it.
        site.Rope.ChangeExtension(2f);
        site.Seconds(3);
        site.Release.Release();
        site.Seconds(0.1);
        Assert.Null(site.Release.Carried);
        Assert.False(magnet.Enabled);
        Assert.Same(site.Beam.GetComponent<RigidBody>(), magnet.rb);
        site.Seconds(1);
        Assert.True(site.Release.Clearance(site.Beam.GetComponent<CraneLoad>()!) < 0.05f, "the beam stays down");

        // Past the re-hook distance but still within the magnet's reach and margin: still off.
        site.Rope.ChangeExtension(-0.9f);
        site.Seconds(2);
        Assert.False(magnet.Enabled);
        Assert.Equal(site.Release.releasedTag, site.Beam.Tag);

        // Hauled right in, the hook flies up past the magnet's reach and margin and falls back to
        // hang within reach: the magnet comes on only while it is well clear, then takes the beam again.
        site.Rope.ChangeExtension(-3f);
        var clearance = magnet.distance + HookRelease.MagnetClearance;
        var cameOn = false;
        for (var frame = 0; frame < 200; frame++)
        {
            site.Host.Frames(1);
            var apart = Vector3.Distance(site.Beam.Position, pole.Position);
            if (magnet.Enabled && !cameOn) Assert.True(apart > clearance - 0.1f, $"the magnet came on {apart:0.00} m from the beam");
            cameOn |= magnet.Enabled;
        }
        Assert.True(cameOn, "the magnet never came on again");
        Assert.Equal(Groundwork.Game.Loads.Hook.PickableTag, site.Beam.Tag);
        Assert.Same(site.Beam.GetComponent<CraneLoad>(), site.Release.Carried);
    }

    [Fact]
    public void A_load_across_two_girders_counts_as_set_down_with_nothing_under_its_middle()
    {
        var site = new Site(new Vector3(0f, 2.5f, 0f));
        site.Beam.GetComponent<RigidBody>()!.isKinematic = true;
        site.Beam.Position = new Vector3(0f, 2.5f, 0f);
        site.Seconds(0.1);
        site.Beam.SetParent(site.Hook, true);
        site.Seconds(0.1);
        site.Beam.Position = new Vector3(0f, 2.0f + 0.18f + 0.02f, 0f);
        site.Seconds(0.05);
        Assert.InRange(site.Release.Clearance(site.Release.Carried!), 0f, 0.05f);
    }

    private static (HeadlessHost host, LoadTarget target, Node load, List<string> set) Mark(Vector3 offset, float tilt, Vector3 velocity)
    {
        var host = GameHosts.Wired(frameDelta: 0.02f);
        var loads = host.Add(new Node("Loads"));
        var load = new Node("Beam") { Position = new Vector3(10f, 5.18f, 6f) + offset, LocalEulerAngles = new Vector3(tilt, 0f, 0f) };
        load.AddComponent(new BoxCollider { size = new Vector3(0.3f, 0.36f, 6f) });
        load.AddComponent(new RigidBody { isKinematic = true });
        load.AddComponent(new CraneLoad());
        load.SetParent(loads, true);
        var mark = host.Add(new Node("Mark") { Position = new Vector3(10f, 5f, 6f) });
        var target = mark.AddComponent<LoadTarget>();
        (target.loads, target.size, target.maxTilt, target.maxSpeed, target.settleTime) = (loads, new Vector3(1.4f, 1f, 1.6f), 5f, 0.12f, 1f);
        var set = new List<string>();
        target.onSet.AddListener(() => set.Add(load.Tag));
        host.Frames(1);
        load.GetComponent<RigidBody>()!.isKinematic = false;
        load.GetComponent<RigidBody>()!.useGravity = false;
        load.GetComponent<RigidBody>()!.velocity = velocity;
        return (host, target, load, set);
    }

    // Offset from the mark, tilt (degrees about x), speed (m/s along x) → counted within 1.5 s.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, true)]
    [InlineData(0.65f, 0f, 0.75f, 0f, 0f, true)]    // inside the footprint's corner
    [InlineData(0.75f, 0f, 0f, 0f, 0f, false)]      // just outside it across
    [InlineData(0f, 0f, 0.85f, 0f, 0f, false)]      // just outside it along
    [InlineData(0f, 1.2f, 0f, 0f, 0f, false)]       // above the mark's height band
    [InlineData(0f, 0f, 0f, 4.5f, 0f, true)]        // nearly level
    [InlineData(0f, 0f, 0f, 6f, 0f, false)]         // tilted past 5 degrees
    [InlineData(0f, 0f, 0f, 0f, 0.3f, false)]       // still sliding
    public void A_mark_counts_a_load_resting_inside_it_level_and_still(float x, float y, float z, float tilt, float speed, bool counted)
    {
        var (host, target, load, set) = Mark(new Vector3(x, y, z), tilt, new Vector3(speed, 0f, 0f));
        // A sliding load keeps its speed here (no gravity, no friction): it must never count.
        for (var i = 0; i < 75; i++)
        {
            if (speed > 0f) load.GetComponent<RigidBody>()!.velocity = new Vector3(speed, 0f, 0f);
            host.Frames(1);
        }
        Assert.Equal(counted, set.Count == 1);
        Assert.Equal(counted, !target.Enabled);
        if (counted)
        {
            Assert.Equal(target.placedTag, load.Tag);
            Assert.True(load.GetComponent<RigidBody>()!.isKinematic);
        }
    }

    [Fact]
    public void A_mark_counts_only_after_the_load_rests_for_its_settle_time_and_only_once()
    {
        var (host, target, load, set) = Mark(Vector3.Zero, 0f, Vector3.Zero);
        host.Frames(45);
        Assert.Empty(set);
        host.Frames(10);
        Assert.Single(set);
        host.Frames(100);
        Assert.Single(set);
    }
}
