/*
 * Covers three ways of holding or pulling a load: ForkLifterPick, Hook and Magnet. The fork test
 * calls the trigger handler itself inside a frame, while the hook test lets moving bodies collide
 * in the physics step. The magnet test measures the speed gained in a single frame. Load builds
 * the loads for the fork and hook tests, without gravity so that they stay at the height they were
 * given.
 */
using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Tests.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Loads;

public class ForkHookMagnetTests
{
    private static readonly Vec3Near Near = new(1e-3f);

    private static Node Load(HeadlessHost host, string name, string tag, Vector3 at)
    {
        var n = host.Add(new Node(name) { Tag = tag, Position = at });
        n.AddComponent(new BoxCollider { size = new Vector3(0.6f) });
        n.AddComponent(new RigidBody { mass = 20f, useGravity = false });
        return n;
    }

    [Fact]
    public void Fork_takes_every_pickable_load_it_touches_and_keeps_their_bodies()
    {
        var host = GameHosts.Wired();
        var forkNode = host.Add(new Node("Fork") { Layer = 4, Position = new Vector3(0, 1, 0) });
        forkNode.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(1.2f, 0.2f, 1.2f) });
        var fork = forkNode.AddComponent<ForkLifterPick>();
        (fork.tagToAttach, fork.newtag, fork.disbale_colliders) = ("Pallet", "Lifted", true);
        // The loads stand 3 units from the fork, whose box reaches only 0.6, so no contact arises
        // by itself and the loop below decides the order of touches.
        var a = Load(host, "PalletA", "Pallet", new Vector3(-3, 1, 0));
        var b = Load(host, "PalletB", "Pallet", new Vector3(3, 1, 0));
        var crate = Load(host, "Crate", "Untagged", new Vector3(0, 1, 3));
        host.Frames(1);

        // The untagged crate comes between the two pallets, which shows that a refused load does
        // not stop the next one from being taken.
        foreach (var n in new[] { a, crate, b })
        {
            InFrame.Run(forkNode, () => fork.OnTriggerEnter(n.GetComponent<Collider>()!));
            host.Frames(1);
        }
        host.Seconds(0.3);
        // Both pallets stay attached, but picked refers to the one taken last.
        Assert.Same(b, fork.picked);
        foreach (var n in new[] { a, b })
        {
            Assert.Same(forkNode, n.Parent);
            Assert.Equal(Vector3.Zero, n.LocalPosition, Near);
            Assert.Equal("Lifted", n.Tag);
            // With disbale_colliders set, the collider stays on the load and becomes a trigger.
            Assert.True(n.GetComponent<Collider>()!.isTrigger);
            Assert.NotNull(n.GetComponent<RigidBody>());
            // The fork is on layer 4 and Load sets no layer, so 0 shows that the load did not take
            // over the fork's layer.
            Assert.Equal(0, n.Layer);
        }
        Assert.Null(crate.Parent);
    }

    [Fact]
    public void Hook_logs_every_collision_and_hangs_only_PickAble_bodies()
    {
        var host = GameHosts.Wired(frameDelta: 0.02f);
        host.Engine.Physics.Gravity = Vector3.Zero;
        var hookNode = host.Add(new Node("Hook") { Position = new Vector3(0, 3, 0) });
        hookNode.AddComponent(new SphereCollider { radius = 0.4f });
        hookNode.AddComponent(new RigidBody { isKinematic = true });
        hookNode.AddComponent<Hook>();
        var beam = Load(host, "Beam", "PickAble", new Vector3(-2, 3, 0));
        var rock = Load(host, "Rock", "Untagged", new Vector3(2, 3, 0));
        // Each load has 2 - 0.4 - 0.3 = 1.3 units to cover before touching the hook; at speed 4
        // that takes about 0.33 s, well within the second that is run.
        beam.GetComponent<RigidBody>()!.velocity = new Vector3(4, 0, 0);
        rock.GetComponent<RigidBody>()!.velocity = new Vector3(-4, 0, 0);
        host.Seconds(1);

        Assert.Contains("Collision with : Beam", host.LogLines);
        Assert.Contains("Collision with : Rock", host.LogLines);
        // Two bodies collide but this line appears once, so it belongs to the hanging of the beam
        // and not to contact as such.
        Assert.Single(host.LogLines, l => l == "Collisio with obj");
        Assert.Same(hookNode, beam.Parent);
        // Unlike the fork, the hook removes the load's body, which leaves parenting alone to carry
        // the beam.
        Assert.Null(beam.GetComponent<RigidBody>());
        Assert.Null(rock.Parent);

        // The hooked load moves only with the hook.
        var offset = beam.Position - hookNode.Position;
        hookNode.Position += new Vector3(0, 2, 0);
        host.Frames(3);
        Assert.Equal(offset, beam.Position - hookNode.Position, Near);
    }

    // Speed a 1 kg load gains in one 0.02 s frame: force (offset x forceFactor 10 x frame time 0.02) x step.
    [Theory]
    [InlineData(10f, 0f)]          // exactly at reach: no pull
    [InlineData(10.5f, 0f)]
    [InlineData(9.999f, 0.04f)]    // just inside: about forceFactor x distance x frame time
    [InlineData(5f, 0.02f)]
    public void Magnet_pulls_like_a_spring_only_inside_its_reach(float gap, float expectedSpeed)
    {
        var host = GameHosts.Wired(frameDelta: 0.02f);
        host.Engine.Physics.Gravity = Vector3.Zero;
        var magnetNode = host.Add(new Node("MagnetPlate") { Position = new Vector3(gap, 0, 0) });
        var load = host.Add(new Node("Plate"));
        load.AddComponent(new BoxCollider());
        load.AddComponent(new RigidBody { mass = 1f });
        var magnet = load.AddComponent<Magnet>();
        magnet.magnet = magnetNode;
        var body = load.GetComponent<RigidBody>()!;
        host.Frames(3);
        // Taking the difference over one frame removes the speed gathered in the three frames
        // before. The load has drifted only a few thousandths of a unit by then, so a gap of 5
        // still gives 10 x 5 x 0.02 x 0.02 = 0.02 to three decimals.
        var before = body.velocity;
        host.Frames(1);
        var v = body.velocity - before;
        Assert.Equal(expectedSpeed, v.X, 3);
        Assert.Equal(0f, v.Y, 5);
    }
}
