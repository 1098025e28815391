/*
 * Checks a ParticleSystem by its particle count and by the age, velocity and position of its
 * particles. Make builds a fresh emitter on its own node and headless host; a test then calls Emit
 * for a fixed batch, or lets emissionRate produce particles while host.Frames advances time. With
 * no emission and a lifetime of 100 seconds as defaults, births and deaths stay out of a test
 * unless its setup asks for them.
 */
using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    // Quarter-second frames keep the emission arithmetic exact in binary floating point.
    private static (HeadlessHost Host, ParticleSystem Particles) Make(Action<ParticleSystem> setup)
    {
        var host = new HeadlessHost { FrameDelta = 0.25f };
        var node = new Node("Emitter");
        var ps = new ParticleSystem { emissionRate = 0f, startLifetime = 100f };
        // Setup runs after the defaults, so it can override them, and before the node reaches the
        // host.
        setup(ps);
        node.AddComponent(ps);
        host.Add(node);
        return (host, ps);
    }

    [Theory]
    [InlineData(50, 1000, 50)]
    [InlineData(50, 20, 20)]   // only as many as the budget leaves room for
    [InlineData(0, 10, 0)]
    [InlineData(-3, 10, 0)]
    public void Emit_adds_up_to_the_budget(int emit, int max, int expected)
    {
        var (_, ps) = Make(p => p.maxParticles = max);
        ps.Emit(emit);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second()
    {
        // The half particle left over by a 1.5 step has to carry into the next frame: dropping it
        // would give 4 after a second, not 6.
        var (host, ps) = Make(p => p.emissionRate = 6f);
        host.Frames(4); // 1 s: 1.5 per frame
        Assert.Equal(6, ps.particleCount);
        host.Frames(4);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Lowering_the_budget_while_running_removes_the_extras_and_caps_emission()
    {
        var (host, ps) = Make(p => p.emissionRate = 40f);
        host.Frames(4);
        Assert.Equal(40, ps.particleCount);
        ps.maxParticles = 15;
        // No frame has run since the cap fell below the 40 live particles, so setting it must trim
        // them by itself.
        Assert.Equal(15, ps.particleCount);
        host.Frames(4);
        Assert.Equal(15, ps.particleCount);
        ps.maxParticles = 0;
        host.Frame();
        Assert.Equal(0, ps.particleCount);
        // Raising it again lets emission resume, one step at a time like the mixer's outflow.
        for (var i = 1; i <= 101; i++) ps.maxParticles = i;
        host.Frame();
        // One frame at 40 per second gives 40 * 0.25 = 10; a larger count would mean that emission
        // blocked by the zero cap had been saved up.
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var (host, ps) = Make(p => p.startLifetime = 1f);
        ps.Emit(20);
        // At age 0.75 they are still alive; the fourth frame reaches exactly 1.0, which already
        // counts as the end.
        host.Frames(3);
        Assert.Equal(20, ps.particleCount);
        host.Frame();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Simulation_runs_on_game_time_and_stands_still_when_paused()
    {
        var (host, ps) = Make(p => { p.startLifetime = 1f; p.emissionRate = 4f; });
        host.Engine.Clock.TimeScale = 0f;
        ps.Emit(5);
        host.Frames(10);
        Assert.Equal(5, ps.particleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_speed_sends_them_along_the_node_forward()
    {
        var (host, ps) = Make(p => { p.startSpeed = 2f; p.speedVariation = 0f; p.angle = 0f; p.radius = 0f; p.gravityModifier = 1f; });
        ps.Node.LocalEulerAngles = new Vector3(0f, 90f, 0f); // forward is +X
        ps.Emit(1);
        host.Frame();
        var p = ps.Particles[0];
        Assert.Equal(2f, p.Velocity.X, 1e-4f);
        Assert.Equal(-ParticleSystem.Gravity * 0.25f, p.Velocity.Y, 1e-4f);
        Assert.Equal(0.5f, p.Position.X, 1e-4f);
        // Below zero after a single frame, so gravity must already act on that frame's move;
        // moving first with the old velocity would leave Y at 0.
        Assert.True(p.Position.Y < 0f);
    }

    [Fact]
    public void Cone_directions_stay_within_the_angle_and_sphere_births_within_the_radius()
    {
        // An unturned node faces +Z, so the dot product with UnitZ is the cosine of the deviation,
        // at least about 0.866 for 30 degrees. Speed 1 gives Normalize a non-zero vector.
        var (_, cone) = Make(p => { p.angle = 30f; p.speedVariation = 0f; p.startSpeed = 1f; p.radius = 0f; });
        cone.Emit(200);
        foreach (var p in cone.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);

        var (_, sphere) = Make(p => { p.shape = ParticleShape.Sphere; p.radius = 2f; });
        sphere.Emit(200);
        foreach (var p in sphere.Particles) Assert.True(p.Position.Length() <= 2f + 1e-4f);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration()
    {
        var (host, ps) = Make(p => { p.looping = false; p.duration = 1f; p.emissionRate = 4f; p.startLifetime = 0.5f; });
        host.Frames(4);
        var emitted = ps.particleCount;
        Assert.True(emitted > 0);
        host.Frames(4);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        var (_, a) = Make(p => p.randomSeed = 42);
        var (_, b) = Make(p => p.randomSeed = 42);
        a.Emit(10);
        b.Emit(10);
        Assert.Equal(a.Particles.ToArray().Select(p => p.Velocity), b.Particles.ToArray().Select(p => p.Velocity));
    }

    [Fact]
    public void Steady_emission_allocates_nothing()
    {
        var (host, ps) = Make(p => { p.emissionRate = 200f; p.startLifetime = 0.5f; p.maxParticles = 500; });
        // Twenty frames are 5 s, ten lifetimes, so the population has levelled off near 200 * 0.5
        // = 100, under the cap of 500, before allocations are measured.
        host.Frames(20);
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() => host.Frames(40)));
        Assert.True(ps.particleCount > 0);
    }
}
