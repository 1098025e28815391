/*
 * Adds one node whose shape the engine refuses to a PhysicsFixture, steps it, and checks the log
 * line, the node's position and, in the theory, an ordinary box beside it. Hostile builds the node
 * for the Refused value that Cases feeds in, with its origin at (0, 5, 10), and the assertions
 * rely on that position. The second test then gives the same collider a usable size and expects
 * the body to fall.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

// Shapes the physics engine refuses (built in code, past what level data may hold): the body is
// left out with one logged line naming its node, every other body goes on, and the frame loop
// never sees the engine's exception.
public sealed class RefusedBodyTests
{
    public enum Refused { HugeBox, HugeTerrainHeight, HugeSphereUnderScale, HugeMeshVertex }

    public static TheoryData<Refused> Cases() => [Refused.HugeBox, Refused.HugeTerrainHeight, Refused.HugeSphereUnderScale, Refused.HugeMeshVertex];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_body_is_left_out_and_named_and_the_others_go_on(Refused refused)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 3f, 0f));
        var hostile = f.Host.Add(Hostile(refused));

        f.Steps(60);

        // Assert.Single fails on none and on two, so 60 steps over the same refused shape may log
        // it once and no more.
        Assert.Single(f.Host.LogLines, l => l.Contains($"physics: the body on '{hostile.Path}' was refused by the physics engine (")
                                            && l.EndsWith("it is left out of the simulation", StringComparison.Ordinal));
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        Assert.Equal(hostile.LocalPosition, new Vector3(0f, 5f, 10f));
        // The ray ends at y = 100 - 94 = 6, a metre above the node's origin, and the assertion
        // fails only on a hit that belongs to the refused node.
        Assert.False(f.World.Raycast(new Vector3(0f, 100f, 10f), Vector3.UnitY * -1f, out var hit, 94f) && hit.Node == hostile);
    }

    [Fact]
    public void A_left_out_body_comes_back_once_its_collider_is_sane()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var hostile = f.Host.Add(Hostile(Refused.HugeBox));
        f.Steps(5);
        Assert.Equal(5f, hostile.Position.Y);

        // A new size alone must bring the body back; the fall of 4.5 m takes about 48 steps of
        // 0.02 s.
        hostile.GetComponent<BoxCollider>()!.size = Vector3.One;
        f.Steps(120);

        Assert.InRange(hostile.Position.Y, 0.45f, 0.55f);
    }

    private static Node Hostile(Refused refused)
    {
        var n = new Node("hostile") { Position = new Vector3(0f, 5f, 10f) };
        switch (refused)
        {
            case Refused.HugeBox:
                n.AddComponent(new BoxCollider { size = new Vector3(-1e19f, 1f, 1f) });
                n.AddComponent(new RigidBody { mass = 1f });
                break;
            case Refused.HugeTerrainHeight:
                n.IsStatic = true;
                var terrain = new TerrainCollider();
                terrain.SetHeights(2, 2, [0f, 1e38f, 0f, 0f], new Vector3(10f, 1f, 10f));
                n.AddComponent(terrain);
                break;
            case Refused.HugeSphereUnderScale:
                n.LocalScale = new Vector3(1e10f);
                // Neither number is the final size: scale 1e10 times radius 1e9 gives a radius of
                // 1e19.
                n.AddComponent(new SphereCollider { radius = 1e9f });
                n.AddComponent(new RigidBody { mass = 1f });
                break;
            case Refused.HugeMeshVertex:
                n.IsStatic = true;
                n.AddComponent(new MeshCollider { vertices = [new(0, 0, 0), new(1e30f, 0, 0), new(0, 0, 1)], triangles = [0, 2, 1] });
                break;
        }
        return n;
    }
}
