/*
 * Tests what becomes of the renderer's particles when they land on flat ground, for each mix of
 * the kill and settle flags. A downward emitter drops ten particles, a Landings listener collects
 * the contact points, and the survivors are inspected after three seconds. SettledNear compares
 * resting particles with a small tolerance in height.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class ParticleSettleTests
{
    private sealed class Landings : IParticleLandingListener
    {
        public readonly List<Vector3> Points = [];
        public void OnParticleLanded(ParticleSystem system, in RaycastHit hit) => Points.Add(hit.Point);
    }

    // Ten particles poured straight down onto flat ground: each is heard landing once, and then
    // dies, rests on the surface for the rest of its life, or (neither) falls on through it.
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 0)]     // a kill wins over settling
    [InlineData(false, true, 10)]
    [InlineData(false, false, 10)]
    public void Each_hit_is_heard_once_and_the_particle_dies_rests_or_falls_on(bool kill, bool settle, int alive)
    {
        var f = new PhysicsFixture();
        f.Ground();
        // The system emits along local +Z; 90 degrees about X turns that straight down.
        var emitter = new Node("Chute") { Position = new Vector3(0f, 2f, 0f), LocalEulerAngles = new Vector3(90f, 0f, 0f) };
        var stream = (ParticleSystem)emitter.AddComponent(new ParticleSystem
        {
            emissionRate = 0f, startSpeed = 1f, speedVariation = 0f, angle = 0f, radius = 0f, gravityModifier = 1f,
            startLifetime = 20f, startSize = 0.3f, collision = true, killOnCollision = kill, settleOnCollision = settle,
        });
        f.Host.Add(emitter);
        var heard = new Landings();
        stream.AddLandingListener(heard);
        f.Steps(1);
        stream.Emit(10);
        // 150 steps are 3 s. The 2 m fall takes about half a second and lifetime is 20 s, so
        // missing particles were killed, not expired.
        f.Steps(150);
        Assert.Equal(10, heard.Points.Count);
        Assert.All(heard.Points, p => Assert.Equal(0f, p.Y, 3));
        Assert.Equal(alive, stream.particleCount);
        foreach (var p in stream.Particles)
        {
            Assert.Equal(settle, p.Settled);
            // A resting particle sits half its 0.3 size above the ground, at 0.15. The other
            // branch asks for a height below -1, the underside of the ground box.
            if (settle) Assert.Equal((0.15f, Vector3.Zero), (p.Position.Y, p.Velocity), new SettledNear());
            else Assert.True(p.Position.Y < -1f, $"a particle that neither dies nor rests passes through, at {p.Position.Y}");
        }
    }

    private sealed class SettledNear : IEqualityComparer<(float Y, Vector3 V)>
    {
        /// <summary>
        /// Height may differ by under a millimetre, but velocity must match exactly: at rest means
        /// zero.
        /// </summary>
        public bool Equals((float Y, Vector3 V) a, (float Y, Vector3 V) b) => MathF.Abs(a.Y - b.Y) < 1e-3f && a.V == b.V;
        public int GetHashCode((float Y, Vector3 V) obj) => 0;
    }
}
