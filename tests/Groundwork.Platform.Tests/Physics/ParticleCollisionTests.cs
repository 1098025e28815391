/*
 * Tests how particles meet colliders, first with a hand-written particle source and then with the
 * renderer's own particle system. Scene puts an emitter in front of a wall and gives both nodes a
 * HitLog, so a test can compare what each side heard and in which step. The source registers
 * itself with the physics world, which reads its particles by index and reports or kills them.
 * Tests emit, run a number of 0.02 s steps, then look at the logs and the surviving particles.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class ParticleCollisionTests
{
    /// <summary>A minimal particle system: particles fly straight, and the world moves none of them.</summary>
    private sealed class TestEmitter : Component, IParticleCollisionSource
    {
        public readonly List<(Vector3 Position, Vector3 Velocity)> Particles = [];
        public bool Collides = true;
        public bool Kill = true;
        public int Mask = PhysicsWorld.AllLayers;

        public void Emit(Vector3 position, Vector3 velocity) => Particles.Add((position, velocity));

        /// <summary>
        /// Registration follows the enabled state, so the physics world asks this emitter for
        /// particles only while it is enabled.
        /// </summary>
        protected internal override void OnEnable() => Engine?.Physics.AddParticleSource(this);
        protected internal override void OnDisable() => Engine?.Physics.RemoveParticleSource(this);

        /// <summary>
        /// No gravity or drag: a particle at 10 m/s advances 0.2 m per step, which makes arrival
        /// times easy to work out.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var dt = Engine!.Clock.FixedDeltaTime;
            for (var i = 0; i < Particles.Count; i++) Particles[i] = (Particles[i].Position + Particles[i].Velocity * dt, Particles[i].Velocity);
        }

        Node IParticleCollisionSource.Node => Node;
        public bool CollidesWithColliders => Collides;
        public int CollisionLayerMask => Mask;
        public bool KillOnCollision => Kill;
        public int ParticleCount => Particles.Count;

        public void GetParticle(int index, out Vector3 position, out Vector3 velocity) => (position, velocity) = Particles[index];

        /// <summary>
        /// The last particle fills the gap, so order is not kept. After killing index 1 of 4, index
        /// 1 holds the former index 3; a caller walking upwards would skip it.
        /// </summary>
        public void KillParticle(int index)
        {
            Particles[index] = Particles[^1];
            Particles.RemoveAt(Particles.Count - 1);
        }
    }

    /// <summary>
    /// Stores the step number with the other node's name, which lets tests match the two sides of
    /// one hit.
    /// </summary>
    private sealed class HitLog : Component, IParticleCollisionHandler
    {
        public readonly List<(long Step, string Other)> Hits = [];
        public void OnParticleCollision(Node other) => Hits.Add((Engine!.Clock.FixedStepCount, other.Name));
    }

    /// <summary>An emitter at the origin and a wall 3 m ahead along +Z.</summary>
    private static (PhysicsFixture f, TestEmitter emitter, HitLog emitterLog, Node wall, HitLog wallLog) Scene()
    {
        var f = new PhysicsFixture();
        var emitterNode = new Node("emitter");
        var emitter = (TestEmitter)emitterNode.AddComponent(new TestEmitter());
        var emitterLog = (HitLog)emitterNode.AddComponent(new HitLog());
        f.Host.Add(emitterNode);
        // Centre 3.5 and depth 1 put the near face at z = 3; the width of 4 covers x from -2 to 2.
        var wall = f.Box("wall", new Vector3(0f, 0f, 3.5f), new Vector3(4f, 4f, 1f), body: false, isStatic: true);
        wall.Layer = 9;
        var wallLog = (HitLog)wall.AddComponent(new HitLog());
        return (f, emitter, emitterLog, wall, wallLog);
    }

    [Fact]
    public void Hit_reaches_both_sides_with_the_other_node_once_per_step_and_kills_the_particles()
    {
        var (f, emitter, emitterLog, _, wallLog) = Scene();
        // The five start abreast, from x = -0.4 to 0.4, with equal speed, so they reach the wall
        // in the same step.
        for (var i = 0; i < 5; i++) emitter.Emit(new Vector3(i * 0.2f - 0.4f, 0f, 0f), new Vector3(0f, 0f, 10f));
        emitter.Emit(new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 10f)); // passes beside the wall
        f.Steps(40);
        // Five particles struck together, yet the handler hears the pair of nodes once for that
        // step.
        var hit = Assert.Single(emitterLog.Hits);
        Assert.Equal("wall", hit.Other);
        Assert.Equal([(hit.Step, "emitter")], wallLog.Hits);
        Assert.Single(emitter.Particles);
        Assert.Equal(3f, emitter.Particles[0].Position.X);
    }

    [Fact]
    public void Later_particles_report_again_and_survivors_are_left_to_the_system()
    {
        var (f, emitter, emitterLog, _, _) = Scene();
        emitter.Kill = false;
        emitter.Emit(Vector3.Zero, new Vector3(0f, 0f, 10f));
        // The wall is 3 m away at 0.2 m per step, about 15 steps, so the first particle has struck
        // before the second is emitted.
        f.Steps(20);
        emitter.Emit(Vector3.Zero, new Vector3(0f, 0f, 10f));
        f.Steps(20);
        // Exactly two: a surviving particle that goes on through the wall does not report again.
        Assert.Equal(2, emitterLog.Hits.Count);
        Assert.True(emitterLog.Hits[1].Step - emitterLog.Hits[0].Step >= 20);
        Assert.Equal(2, emitter.Particles.Count);
    }

    [Theory]
    [InlineData(false, PhysicsWorld.AllLayers)]
    [InlineData(true, ~(1 << 9))]
    public void No_hits_with_collisions_off_or_the_wall_masked_out(bool collides, int mask)
    {
        // The first case switches collisions off with a full mask; the second leaves them on but
        // clears bit 9, the wall's layer.
        var (f, emitter, emitterLog, _, wallLog) = Scene();
        emitter.Collides = collides;
        emitter.Mask = mask;
        emitter.Emit(Vector3.Zero, new Vector3(0f, 0f, 10f));
        f.Steps(40);
        Assert.Empty(emitterLog.Hits);
        Assert.Empty(wallLog.Hits);
        Assert.Single(emitter.Particles);
    }

    /// <summary>
    /// When the particle system's collision flag is set: before the node joins the scene, after a
    /// step has run, or not at all.
    /// </summary>
    public enum SwitchedOn { AtStart, WhileRunning, Never }

    /// <summary>The renderer's own particle system, aimed at the wall (its cone points along local +Z), 3.5 m off the origin.</summary>
    [Theory]
    [InlineData(SwitchedOn.AtStart, true)]
    [InlineData(SwitchedOn.WhileRunning, true)]
    [InlineData(SwitchedOn.Never, true)]
    [InlineData(SwitchedOn.AtStart, false)] // particles kept in the node's frame are tested where they are in the world
    public void Particle_system_with_collision_on_hits_colliders_and_its_particles_die(SwitchedOn when, bool worldSpace)
    {
        var (f, _, _, wall, wallLog) = Scene();
        // Wall and hose both sit at x = 3.5, away from the origin, so particles kept in local
        // coordinates miss the wall unless they are converted to world space.
        wall.Position = new Vector3(3.5f, 0f, 3.5f);
        var node = new Node("hose") { Position = new Vector3(3.5f, 0f, -1f) };
        var ps = (ParticleSystem)node.AddComponent(new ParticleSystem
        {
            playOnAwake = false,
            angle = 0f,
            startSpeed = 10f,
            startLifetime = 3f,
            worldSpace = worldSpace,
            collision = when == SwitchedOn.AtStart,
        });
        var hoseLog = (HitLog)node.AddComponent(new HitLog());
        f.Host.Add(node);
        // This step runs before the flag is changed, so the WhileRunning case shows that a system
        // already in the scene picks it up.
        f.Steps(1);
        if (when == SwitchedOn.WhileRunning) ps.collision = true;
        ps.Emit(20);
        f.Steps(40); // 0.8 s: 3 m to the wall at about 10 m/s
        if (when == SwitchedOn.Never)
        {
            Assert.Empty(hoseLog.Hits);
            Assert.Empty(wallLog.Hits);
            Assert.Equal(20, ps.particleCount); // flew through the wall, still alive
            return;
        }
        Assert.NotEmpty(hoseLog.Hits);
        Assert.All(hoseLog.Hits, h => Assert.Equal(wall.Name, h.Other));
        // Each hit the hose hears must have a partner in the wall's log, in the same step and the
        // same order.
        Assert.Equal(hoseLog.Hits.Select(h => (h.Step, "hose")), wallLog.Hits);
        Assert.Equal(0, ps.particleCount);
    }
}
