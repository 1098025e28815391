/*
 * Checks a tipping trailer whose body and door turn in fixed steps while the body's angle sets the
 * particle budget of the outflow. TrailerRig builds the trailer and runs one step, so each test
 * begins after the first move has already happened. Tests then set StateBody, where 1 tips the
 * body toward minBody and 0 brings it back toward maxBody, or call PercentageParticle directly.
 */
using Groundwork.Game.Machines;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class LoaderTests
{
    private sealed class TrailerRig
    {
        public readonly MachineRig Rig = new();
        public readonly Loader Trailer;
        public readonly Node Body, Door;
        public readonly ParticleSystem Outflow;

        public TrailerRig(float minBody = -40f, float maxBody = 0f, float bodyZ = 0f)
        {
            Body = Rig.Joint("Body", 0f, 0f, bodyZ);
            Door = Rig.Joint("Door");
            var n = new Node("Sand");
            n.SetParent(Rig.Machine, false);
            Outflow = n.With(new ParticleSystem { emissionRate = 0f });
            // StateBody is set to 1 on purpose: reading 0 after the first step shows that start-up
            // overwrites it.
            Trailer = Rig.Machine.With(new Loader { body = Body, door = Door, sandParticles = Outflow, minBody = minBody, maxBody = maxBody, StateBody = 1 });
            Rig.Steps(1);
        }

        public float BodyAngle => JointDrive.SignedAngle(Body.LocalEulerAngles.Z);
        public float DoorAngle => JointDrive.SignedAngle(Door.LocalEulerAngles.Z);
    }

    [Fact]
    public void State_is_0_before_the_first_frame_and_the_door_turns_twice_as_far()
    {
        var t = new TrailerRig(bodyZ: -10f);
        Assert.Equal(0, t.Trailer.StateBody);
        // A step is 0.4 degrees for the body and 0.8 for the door. Start-up takes -10 to -9.6, and
        // ten tipping steps then give -9.6 - 4 = -13.6 and 0.8 - 8 = -7.2.
        Assert.Equal(-9.6f, t.BodyAngle, 3); // first step already lowered toward maxBody
        Assert.Equal(0.8f, t.DoorAngle, 3);
        t.Trailer.StateBody = 1;
        t.Rig.Steps(10);
        Assert.Equal(-13.6f, t.BodyAngle, 3);
        Assert.Equal(-7.2f, t.DoorAngle, 3);
    }

    // With maxparticles 1000 and minBody -50, the budget is angle / -50 × 1000, truncated;
    // the outflow shows only above 50.
    [Theory]
    [InlineData(-1f, 20, false)]
    [InlineData(-2.5f, 50, false)]
    [InlineData(-2.56f, 51, true)]
    [InlineData(-3f, 60, true)]
    [InlineData(-25f, 500, true)]
    [InlineData(-50f, 1000, true)]
    public void PercentageParticle_sets_the_budget_and_shows_it_only_above_50(float angle, int count, bool shown)
    {
        var t = new TrailerRig(minBody: -50f);
        t.Trailer.PercentageParticle(angle);
        // Truncation matters near the threshold: -2.56 / -50 × 1000 is 51.2, which becomes 51 and
        // shows, while exactly 50 stays hidden.
        Assert.Equal((count, shown), (t.Outflow.maxParticles, t.Outflow.Node.ActiveSelf));
        Assert.Equal(angle / -50f, t.Trailer.percentage, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void PercentageParticle_at_0_or_more_changes_nothing(float angle)
    {
        var t = new TrailerRig(minBody: -50f);
        // Sets known values first (30 / 50 = 0.6, so 600), so that the second call can be seen to
        // leave them alone.
        t.Trailer.PercentageParticle(-30f);
        t.Trailer.PercentageParticle(angle);
        Assert.Equal((600, true, 0.6f), (t.Outflow.maxParticles, t.Outflow.Node.ActiveSelf, t.Trailer.percentage));
    }

    [Fact]
    public void Outflow_keeps_the_last_count_after_the_body_is_back_at_rest()
    {
        // From 0.2 down by 0.4 a step the reads never land on 0: the last one that moves is -19.8.
        var t = new TrailerRig(minBody: -20.1f, maxBody: 2.1f, bodyZ: 0.2f);
        t.Trailer.StateBody = 1;
        t.Rig.Steps(100);
        // The count comes from the angle read before the last step: 19.8 / 20.1 × 1000 is 985.07,
        // cut to 985. The body itself then ends one step further, at -20.2, past minBody.
        Assert.Equal(985, t.Outflow.maxParticles);
        t.Trailer.StateBody = 0;
        t.Rig.Steps(100);
        // Coming back, the body reads 1.8, still below 2.1, takes one more step and stops at 2.2.
        Assert.InRange(t.BodyAngle, 2.1f, 2.5f);
        // The last angle read below 0 was -0.2 (0.2 and above change nothing): 0.2 / 20.1 of 1000.
        Assert.Equal(9, t.Outflow.maxParticles);
        Assert.False(t.Outflow.Node.ActiveSelf);
    }

    [Fact]
    public void Other_states_hold_the_body_and_UnloadLoader_does_nothing()
    {
        var t = new TrailerRig();
        t.Trailer.StateBody = 2;
        t.Trailer.UnloadLoader();
        // The angles are captured after UnloadLoader and compared after 20 steps, which would show
        // a movement of 8 degrees if either the call or state 2 drove the body.
        var (body, door) = (t.BodyAngle, t.DoorAngle);
        t.Rig.Steps(20);
        Assert.Equal((2, body, door), (t.Trailer.StateBody, t.BodyAngle, t.DoorAngle));
    }

    [Fact]
    public void TipRelay_toggles_tipping_and_lowering()
    {
        var t = new TrailerRig();
        var relay = t.Rig.Machine.With(new TipRelay { loader = t.Trailer });
        // The rig's first step left the state at 0, so the first Tip switches to tipping and the
        // second back. Raise and Lower set a state outright.
        relay.Tip();
        Assert.Equal(1, t.Trailer.StateBody);
        relay.Tip();
        Assert.Equal(0, t.Trailer.StateBody);
        relay.Raise();
        Assert.True(relay.Tipping);
        relay.Lower();
        Assert.False(relay.Tipping);
    }
}
