/*
 * Checks how PourTarget turns landed particles into an amount and how PourTally counts landings
 * and spills. Pour builds the whole scene, emits a given number of particles and steps until they
 * have settled, so the theory only compares totals. The last test skips the simulation and calls
 * OnParticleLanded directly, which lets it look at the fill and the event after each particle.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class PourTargetTests
{
    /// <summary>
    /// Flat ground, a target box on it around the origin, and a settling stream poured straight
    /// down from 3 m above <paramref name="pourAt"/>: every particle lands on one point.
    /// </summary>
    private static (MachineRig rig, ParticleSystem stream, PourTarget target, PourTally tally) Pour(Vector3 pourAt, int particles)
    {
        var rig = new MachineRig();
        // A box 1 m thick centred at -0.5 has its top at y = 0, the height the target box stands
        // on.
        var ground = new Node("Ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent(new BoxCollider { size = new Vector3(40f, 1f, 40f) });
        rig.Host.Add(ground);
        // The 90 degree pitch points the emitter straight down; with no spread, radius or speed
        // variation all particles take the same path.
        var emitter = new Node("Chute") { Position = pourAt + new Vector3(0f, 3f, 0f), LocalEulerAngles = new Vector3(90f, 0f, 0f) };
        var stream = emitter.With(new ParticleSystem
        {
            emissionRate = 0f, startSpeed = 2f, speedVariation = 0f, angle = 0f, radius = 0f, gravityModifier = 1f,
            startLifetime = 30f, startSize = 0.2f, collision = true, killOnCollision = false, settleOnCollision = true,
        });
        rig.Host.Add(emitter);
        var bay = new Node("Bay");
        // The box spans x and z from -1 to 1, so pouring at 0.9 lands inside and at 1.2 outside.
        // At 0.05 each, 20 particles make the amount needed.
        var target = bay.With(new PourTarget { source = stream, size = new Vector3(2f, 1f, 2f), center = new Vector3(0f, 0.5f, 0f), amountPerParticle = 0.05f, amountNeeded = 1f });
        rig.Host.Add(bay);
        var tally = emitter.With(new PourTally { source = stream, targets = [target] });
        rig.Steps(1);
        stream.Emit(particles);
        // 100 steps are 2 s. The 3 m fall takes at most 1.5 s at the starting speed of 2 m/s, and
        // the 30 s lifetime keeps the settled particles alive to be counted.
        rig.Steps(100);
        return (rig, stream, target, tally);
    }

    [Theory]
    [InlineData(0f, 12, 0.6f, false, 0)]     // inside: 12 × 0.05
    [InlineData(0.9f, 30, 1.5f, true, 0)]    // inside near the edge; past the amount needed
    [InlineData(1.2f, 12, 0f, false, 12)]    // just outside: all spilled
    [InlineData(6f, 20, 0f, false, 20)]
    public void Amount_counts_the_particles_that_land_inside_the_box(float x, int particles, float amount, bool filled, int spilled)
    {
        var (_, stream, target, tally) = Pour(new Vector3(x, 0f, 0f), particles);
        Assert.Equal(amount, target.amount, 4);
        Assert.Equal(filled, target.filled);
        Assert.Equal((particles, spilled), (tally.landed, tally.spilled));
        Assert.Equal(100f * spilled / particles, tally.SpillPercent, 3);
        // The material stays where it landed, on the ground.
        Assert.Equal(particles, stream.particleCount);
        // A particle of size 0.2 rests with its centre half of that above the ground.
        foreach (var p in stream.Particles) Assert.Equal(0.1f, p.Position.Y, 3);
    }

    [Fact]
    public void OnFilled_runs_once_and_the_fill_rises_with_the_share_poured()
    {
        var rig = new MachineRig();
        var fill = new Node("Fill");
        var target = new Node("Bay").With(new PourTarget { amountPerParticle = 0.25f, amountNeeded = 1f, fill = fill });
        rig.Host.Add(target.Node);
        var runs = 0;
        target.onFilled.AddListener(() => runs++);
        var hit = new RaycastHit { Point = Vector3.Zero };
        // The fourth landing reaches the needed amount and runs the event; the fifth shows that
        // the scale stays at 1 and the event is not repeated. Quarters are exact in binary, so
        // exact comparison works.
        foreach (var (expectedScale, expectedRuns) in new[] { (0.25f, 0), (0.5f, 0), (0.75f, 0), (1f, 1), (1f, 1) })
        {
            target.OnParticleLanded(null!, hit);
            Assert.Equal((expectedScale, expectedRuns), (fill.LocalScale.Y, runs));
        }
    }
}
