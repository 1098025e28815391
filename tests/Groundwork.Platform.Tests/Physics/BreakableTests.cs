/*
 * Checks when chunks of a Breakable rock come loose: by a hard enough hit, by a hitter with the
 * right tag, by a moving collider, or by a direct call. Rock builds the shared scene and counts
 * each chunk's onDetach calls in an array indexed like the chunks. Throw sends a ball along a
 * straight line, and the tests then step the simulation and read the counters. A step lasts 0.02
 * s, which sets how many steps a hitter needs to arrive.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class BreakableTests
{
    /// <summary>A static rock of three 1 m chunks in a row along X (x = -1, 0, 1), resting on the ground.</summary>
    private static (PhysicsFixture f, Breakable rock, BreakableChunk[] chunks, int[] detaches) Rock(string breakTag = "")
    {
        var f = new PhysicsFixture();
        f.Ground();
        var rockNode = new Node("rock") { IsStatic = true, Position = new Vector3(0f, 0.5f, 0f) };
        var rock = rockNode.AddComponent(new Breakable { breakSpeed = 3f, breakTag = breakTag, chunkMass = 2f }) as Breakable;
        var chunks = new BreakableChunk[3];
        var detaches = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var c = new Node("chunk" + i) { IsStatic = true, LocalPosition = new Vector3(i - 1f, 0f, 0f) };
            c.AddComponent(new BoxCollider());
            chunks[i] = (BreakableChunk)c.AddComponent(new BreakableChunk());
            // The lambda needs its own copy: a for loop has one shared i, which is 3 by the time a
            // chunk detaches and would index past the array.
            var k = i;
            chunks[i].onDetach.AddListener(() => detaches[k]++);
            // Keeping the local position puts the chunks at x = -1, 0 and 1 relative to the rock,
            // and so at its height of 0.5.
            c.SetParent(rockNode, worldPositionStays: false);
        }
        f.Host.Add(rockNode);
        return (f, rock!, chunks, detaches);
    }

    /// <summary>
    /// Gravity is off so that the ball keeps its height and speed until it hits, and the speed
    /// passed in is the speed of impact.
    /// </summary>
    private static Node Throw(PhysicsFixture f, Vector3 from, Vector3 velocity, float mass = 5f, string tag = "")
    {
        var ball = new Node("ball") { Position = from, Tag = tag };
        ball.AddComponent(new SphereCollider { radius = 0.3f });
        var rb = (RigidBody)ball.AddComponent(new RigidBody { mass = mass, useGravity = false });
        f.Host.Add(ball);
        rb.velocity = velocity;
        return ball;
    }

    [Fact]
    public void Hard_hit_breaks_off_the_chunk_it_hits_and_runs_its_list_once()
    {
        var (f, rock, chunks, detaches) = Rock();
        Assert.Equal(3, rock.chunks.Count);
        Throw(f, new Vector3(1f, 0.5f, -3f), new Vector3(0f, 0f, 8f));
        f.Steps(60);
        Assert.Equal([0, 0, 1], detaches);
        Assert.True(chunks[2].isDetached);
        Assert.NotNull(chunks[2].GetComponent<RigidBody>());
        // The loose chunk gets its own body, with the mass taken from the rock's chunkMass.
        Assert.Equal(2f, chunks[2].GetComponent<RigidBody>()!.mass);
        Assert.True(chunks[2].Node.Position.Z > 0.3f, "the chunk was knocked away");
        Assert.Equal(new Vector3(-1f, 0.5f, 0f), chunks[0].Node.Position);
        Assert.Equal(1, rock.detachedCount);
        // Hitting a broken-off chunk again does not run its list again.
        chunks[2].Detach();
        Assert.Equal([0, 0, 1], detaches);
    }

    [Theory]
    [InlineData(1f)]   // slow push
    [InlineData(2.5f)] // below the 3 m/s threshold
    public void Soft_touch_does_not_break(float speed)
    {
        var (f, _, chunks, detaches) = Rock();
        Throw(f, new Vector3(0f, 0.5f, -3f), new Vector3(0f, 0f, speed));
        // The ball's surface has 2.2 m to cover to the chunk's face at z = -0.5. At 1 m/s that
        // takes about 110 steps, so 150 leave time for a real touch.
        f.Steps(150);
        Assert.Equal([0, 0, 0], detaches);
        Assert.All(chunks, c => Assert.False(c.isDetached));
        Assert.Equal(new Vector3(0f, 0.5f, 0f), chunks[1].Node.Position);
    }

    [Theory]
    [InlineData("Bucket", 1)]
    [InlineData("Untagged", 0)]
    public void Break_tag_limits_what_can_break_it(string hitterTag, int expected)
    {
        // At 8 m/s the ball is well above the 3 m/s threshold, so the tag alone decides.
        var (f, _, _, detaches) = Rock(breakTag: "Bucket");
        Throw(f, new Vector3(0f, 0.5f, -3f), new Vector3(0f, 0f, 8f), tag: hitterTag);
        f.Steps(60);
        Assert.Equal(expected, detaches[1]);
    }

    [Theory]
    [InlineData(5f, 1)]
    [InlineData(0.5f, 0)]
    public void Kinematic_mover_breaks_chunks_by_its_speed(float speed, int expected)
    {
        var (f, _, _, detaches) = Rock();
        var blade = new Node("blade") { Position = new Vector3(-1f, 0.5f, -2f) };
        // The blade has a collider but no RigidBody, so its speed can only come from how its node
        // moves. At 0.6 m wide it stays within chunk 0.
        blade.AddComponent(new BoxCollider { size = new Vector3(0.6f, 0.6f, 0.2f) });
        f.Host.Add(blade);
        for (var i = 0; i < 150; i++)
        {
            // At 0.5 m/s the blade moves 0.01 m a step and its front face meets the chunk after
            // about 140 steps, so the loop must not be much shorter. At 5 m/s it gets there in 14.
            if (blade.Position.Z < 0f) blade.Position += new Vector3(0f, 0f, speed * 0.02f);
            f.Steps(1);
        }
        Assert.Equal(expected, detaches[0]);
        Assert.Equal(0, detaches[1] + detaches[2]);
    }

    [Fact]
    public void DeleteAllChunks_destroys_every_chunk_node_at_the_end_of_the_frame()
    {
        var (f, rock, chunks, _) = Rock();
        f.Steps(1);
        // One chunk is detached first, so the deletion has to cover loose chunks as well as
        // attached ones.
        chunks[0].Detach();
        rock.DeleteAllChunks();
        // The list is empty at once, but the nodes are destroyed only in the step that follows.
        Assert.Empty(rock.chunks);
        f.Steps(1);
        Assert.All(chunks, c => Assert.True(c.Node.IsDestroyed));
        Assert.Empty(rock.Node.Children);
        // The ray ends at y = 0.6, below the top of the middle chunk at 1 but above the ground, so
        // a miss shows that the chunk's collider is gone.
        Assert.False(f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 4.4f));
    }
}
