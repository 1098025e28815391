using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

/// <summary>
/// The rope as a crane's pendulum: a boom tip on a slewing arm (a pivot turning about y) with a
/// hook block and a hanging load 6 m below it, damped as a crane's hook is (a little air drag).
/// </summary>
public class RopePendulumTests
{
    private const float Radius = 8f;
    private const float RopeLength = 6f;
    // The limit is soft: hauling in, the hook trails the asked-for length by about 0.1 s of winch travel.
    private const float WinchLagSeconds = 0.1f;

    private sealed record Crane(PhysicsFixture F, Node Pivot, Node Tip, Node Hook, Rope Rope)
    {
        public float Swing => Rope.SwingAngle;
    }

    private static Crane Build()
    {
        var f = new PhysicsFixture();
        var pivot = f.Host.Add(new Node("slewing") { Position = new Vector3(0f, 20f, 0f) });
        var tip = new Node("tip") { LocalPosition = new Vector3(0f, 0f, Radius) };
        tip.SetParent(pivot, false);
        var hook = new Node("hook") { Position = new Vector3(0f, 20f - RopeLength, Radius) };
        hook.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.7f, 0.4f) });
        hook.AddComponent(new RigidBody { mass = 200f, drag = 0.25f, angularDrag = 3f });
        var load = new Node("load") { LocalPosition = new Vector3(0f, -0.9f, 0f) };
        load.AddComponent(new BoxCollider { size = new Vector3(3f, 0.4f, 0.6f) });
        load.SetParent(hook, false);
        f.Host.Add(hook);
        var rope = (Rope)tip.AddComponent(new Rope { hook = hook, extensibleLength = 10f, drawCable = false });
        return new Crane(f, pivot, tip, hook, rope);
    }

    [Fact]
    public void A_load_hanging_at_rest_stays_at_rest()
    {
        var c = Build();
        c.F.Steps(150);
        var start = c.Hook.Position;
        var drift = 0f;
        for (var i = 0; i < 500; i++)
        {
            c.F.Steps(1);
            drift = MathF.Max(drift, Vector3.Distance(start, c.Hook.Position));
        }
        Assert.True(drift < 0.002f, $"the resting load crept {drift} m");
        Assert.True(c.Swing < 0.05f);
    }

    [Fact]
    public void After_a_slew_stops_the_swing_decays_and_settles()
    {
        var c = Build();
        c.F.Steps(100);
        // Slew 30 degrees in 1.5 s (tip speed about 2.8 m/s), then stop dead.
        for (var i = 0; i < 75; i++)
        {
            c.Pivot.Rotate(Vector3.UnitY, 0.4f, Space.Self);
            c.F.Steps(1);
        }
        var peaks = new float[4];
        for (var window = 0; window < peaks.Length; window++)
            for (var i = 0; i < 250; i++)
            {
                c.F.Steps(1);
                peaks[window] = MathF.Max(peaks[window], c.Swing);
            }
        Assert.True(peaks[0] > 3f, $"the load swings after the slew ({peaks[0]} degrees)");
        for (var w = 1; w < peaks.Length; w++)
            Assert.True(peaks[w] < peaks[w - 1], $"each 5 s the swing is smaller: {string.Join(", ", peaks)}");
        c.F.Steps(3000);
        Assert.True(c.Swing < 0.5f, $"settled under the tip ({c.Swing} degrees)");
    }

    // Paying out and hauling in at a winch's speeds while the load swings: the hook moves smoothly
    // (no step larger than its own speed allows) and the rope never stands much longer than asked for.
    [Theory]
    [InlineData(2f)]
    [InlineData(-1.5f)]
    [InlineData(4f)]
    public void Changing_the_rope_length_while_swinging_moves_the_load_without_a_jump(float metresPerSecond)
    {
        var c = Build();
        c.Rope.ChangeExtension(3f);
        c.F.Steps(150);
        for (var i = 0; i < 40; i++)
        {
            c.Pivot.Rotate(Vector3.UnitY, 0.6f, Space.Self);
            c.F.Steps(1);
        }
        var body = c.Hook.GetComponent<RigidBody>()!;
        var previous = c.Hook.Position;
        var swinging = 0f;
        for (var i = 0; i < 75; i++)
        {
            c.Rope.ChangeExtension(metresPerSecond * 0.02f);
            c.F.Steps(1);
            var now = c.Hook.Position;
            var step = Vector3.Distance(previous, now);
            var allowed = (body.velocity.Length() + MathF.Abs(metresPerSecond)) * 0.02f + 0.02f;
            Assert.True(step <= allowed, $"step {i}: the hook jumped {step} m (allowed {allowed})");
            var over = Vector3.Distance(c.Rope.AnchorPoint, c.Rope.HookPoint) - c.Rope.length;
            Assert.True(over <= 0.05f + WinchLagSeconds * MathF.Abs(metresPerSecond), $"step {i}: the rope stood {over} m longer than asked for");
            swinging = MathF.Max(swinging, c.Swing);
            previous = now;
        }
        Assert.True(swinging > 2f, $"it swung while the rope changed ({swinging} degrees)");
    }
}
