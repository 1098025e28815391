/*
 * Checks the values a machine's sound component derives from its surroundings: throttle, joint
 * motion, the machine's own movement, the horn axis and loads hitting the ground. Fixture builds
 * an excavator with joints, an optional vehicle controller and the sound, and its Hold method sets
 * inputs and runs steps. Site builds a smaller scene for impacts. No audio is heard, so the tests
 * read the component's public fields, and one of them checks that the audio sources carry the same
 * numbers.
 */
using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class MachineSoundTests
{
    /// <summary>
    /// Physics steps in a second: 50 × 0.02 s. Tests multiply or divide it to state durations.
    /// </summary>
    private const int OneSecond = 50;

    /// <summary>
    /// A full-size excavator linkage (20 degrees per second: boom 0..60, arm 0..40, bucket 0..90 as
    /// read) on a chassis with a vehicle controller that code drives, and the machine's sound.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture(MachineRig rig, float boom = 10f, float arm = 10f, float bucket = 10f, bool vehicle = true)
        {
            Control = rig.Machine.AddComponent<ExcavatorControl>();
            // 20 degrees per second is 0.4 degrees per step at full stick. The travel distances
            // and durations in the tests below rest on this number.
            Control.MovementSpeed = 20f;
            Control.lBow = rig.Joint("Boom", z: boom);
            Control.arm = rig.Joint("Arm", z: arm);
            Control.hand = rig.Joint("Bucket", z: bucket);
            (Control.minLBow, Control.maxLBow) = (0f, 60f);
            (Control.minArm, Control.maxArm) = (0f, 40f);
            (Control.minHand, Control.maxHand) = (0f, 90f);
            if (vehicle)
            {
                // Without gravity the chassis stays where it is, as this scene has no ground to
                // carry it.
                rig.Machine.AddComponent(new RigidBody { mass = 1000f, useGravity = false });
                Vehicle = rig.Machine.With(new VehicleController { playerControl = false, tracked = true });
            }
            Sound = rig.Machine.AddComponent<MachineSound>();
            Rig = rig;
            // One step lets the components start, so that idle values and resting joint angles are
            // in place before a test applies input.
            rig.Steps(1);
        }

        public MachineRig Rig { get; }
        public ExcavatorControl Control { get; }
        public VehicleController? Vehicle { get; }
        public MachineSound Sound { get; }

        /// <summary>Holds throttle and boom input for <paramref name="steps"/> physics steps.</summary>
        public MachineSound Hold(float throttle, float boom, int steps = OneSecond)
        {
            // Both inputs stay held after the call returns, until the next call overwrites them.
            // Without a vehicle controller the throttle has no effect.
            if (Vehicle is not null) Vehicle.Throttle = throttle;
            Rig.Axes[ExcavatorAxes.Boom] = boom;
            Rig.Steps(steps);
            return Sound;
        }
    }

    [Theory]
    // throttle, boom input: engine above idle, hydraulic whine, reverse beeper
    [InlineData(0f, 0f, false, false, false)]
    [InlineData(0.5f, 0f, true, false, false)]
    [InlineData(1f, 0f, true, false, false)]
    [InlineData(0f, 1f, true, true, false)]
    [InlineData(0f, -1f, true, true, false)]
    [InlineData(0f, 0.5f, true, true, false)]
    [InlineData(-1f, 0f, true, false, true)]
    [InlineData(-1f, 1f, true, true, true)]
    public void Engine_whine_and_beeper_follow_throttle_joint_motion_and_reverse(float throttle, float boom, bool revs, bool whines, bool beeps)
    {
        var rig = new MachineRig();
        // From 30 degrees, one second at full stick ends at 50 or 10, clear of both limits, which
        // is why no case may count a knock.
        var f = new Fixture(rig, boom: 30f);
        // The values are copied out before Hold, because Hold returns this same sound object and
        // its fields will have changed by then.
        var idle = (f.Sound.enginePitch, f.Sound.engineVolume);
        var s = f.Hold(throttle, boom);

        // The engine revs up for throttle or for boom input alone, since moving a joint loads it
        // as well.
        Assert.Equal(revs, s.enginePitch > idle.enginePitch);
        Assert.Equal(revs, s.engineVolume > idle.engineVolume);
        Assert.True(s.engineVolume > 0f, "the engine idles");
        Assert.Equal(whines, s.whineVolume > 0f);
        Assert.Equal(beeps, s.reversing);
        Assert.Equal(beeps, s.beeperVolume > 0f);
        Assert.Equal(0, s.knockCount);
    }

    [Fact]
    public void Engine_pitch_and_volume_rise_steadily_with_throttle_and_with_hydraulic_load()
    {
        float[] inputs = [0f, 0.25f, 0.5f, 0.75f, 1f];
        var byThrottle = inputs.Select(t => Settled(t, 0f)).ToArray();
        var byBoom = inputs.Select(b => Settled(0f, b)).ToArray();
        for (var i = 1; i < inputs.Length; i++)
        {
            Assert.True(byThrottle[i].Pitch > byThrottle[i - 1].Pitch, $"throttle {inputs[i]}");
            Assert.True(byThrottle[i].Volume > byThrottle[i - 1].Volume, $"throttle {inputs[i]}");
            Assert.True(byBoom[i].Pitch > byBoom[i - 1].Pitch, $"boom {inputs[i]}");
            Assert.True(byBoom[i].Whine > byBoom[i - 1].Whine, $"boom {inputs[i]}");
            Assert.True(byBoom[i].WhinePitch > byBoom[i - 1].WhinePitch, $"boom {inputs[i]}");
        }
        // Full hydraulic flow is full flow: the sum of every joint's motion reads 1 at full stick.
        Assert.Equal(1f, Settled(0f, 1f).Flow, 3);

        static (float Pitch, float Volume, float Whine, float WhinePitch, float Flow) Settled(float throttle, float boom)
        {
            // Each reading gets its own rig, so nothing carries over from the previous input.
            // Starting at 5 degrees, two seconds at full stick reach 45, short of 60, so the joint
            // is still moving when the values are read.
            var rig = new MachineRig();
            var s = new Fixture(rig, boom: 5f).Hold(throttle, boom, 2 * OneSecond);
            return (s.enginePitch, s.engineVolume, s.whineVolume, s.whinePitch, s.hydraulicFlow);
        }
    }

    [Fact]
    public void The_whine_stops_soon_after_the_joint_does_even_with_the_key_held_against_the_limits()
    {
        var rig = new MachineRig();
        var f = new Fixture(rig, boom: 30f);
        Assert.True(f.Hold(0f, 1f, OneSecond / 2).whineVolume > 0f);
        // The volume has to be exactly 0 half a second after release, so a fade that only
        // approaches zero would fail.
        Assert.Equal(0f, f.Hold(0f, 0f, OneSecond / 2).whineVolume);

        // Boom, arm and bucket all at their upper limits: the cascade has nothing left to move.
        var stuck = new MachineRig();
        var g = new Fixture(stuck, boom: 60f, arm: 40f, bucket: 90f);
        var s = g.Hold(0f, 1f, OneSecond);
        Assert.Equal(0f, s.whineVolume);
        Assert.Equal(0f, s.hydraulicFlow);
        Assert.Equal(0, s.knockCount);
    }

    [Fact]
    public void A_joint_driven_onto_its_limit_knocks_once_per_arrival()
    {
        var rig = new MachineRig();
        var f = new Fixture(rig, boom: 50f);
        f.Hold(0f, 1f, OneSecond); // reaches 60 after half a second, then the arm moves on (10 -> 20)
        Assert.Equal(60f, f.Control.lBow!.LocalEulerAngles.Z, 3);
        Assert.Equal(1, f.Sound.knockCount);
        // Standing on the limit with the stick released is not a new arrival, so the count must
        // hold.
        f.Hold(0f, 0f, OneSecond);
        Assert.Equal(1, f.Sound.knockCount);

        // Integer division makes this 12 steps, or 4.8 degrees: enough to leave the upper limit
        // and nowhere near the lower one.
        f.Hold(0f, -1f, OneSecond / 4); // off the limit
        Assert.Equal(1, f.Sound.knockCount);
        // The boom needs only 12 of these 50 steps to return. The arm takes the rest, from 20 to
        // about 35, and stays short of its own limit at 40, so just one knock is added.
        f.Hold(0f, 1f, OneSecond);      // and back onto it
        Assert.Equal(2, f.Sound.knockCount);

        // Down onto the lower limit knocks too.
        f.Hold(0f, -1f, 4 * OneSecond);
        // Four seconds allow 80 degrees of travel: 60 bring the boom down to 0 and the remaining
        // 20 leave the arm above its lower limit, so again one knock is added.
        Assert.Equal(0f, f.Control.lBow.LocalEulerAngles.Z, 3);
        Assert.Equal(3, f.Sound.knockCount);
    }

    [Fact]
    public void A_joint_standing_at_its_limit_when_the_level_starts_does_not_knock()
    {
        var rig = new MachineRig();
        var f = new Fixture(rig, boom: 60f);
        f.Hold(0f, 1f, OneSecond); // the boom stays put; the arm moves 10 -> 30, short of its limit
        Assert.Equal(0, f.Sound.knockCount);
        // The whine shows that the machine was working, so the missing knock is not due to input
        // being ignored.
        Assert.True(f.Sound.whineVolume > 0f);
    }

    [Theory]
    // metres per step along the machine's forward axis (no vehicle controller: its motion is read)
    [InlineData(0f, false)]
    [InlineData(0.02f, false)]
    [InlineData(0.05f, false)]
    [InlineData(-0.02f, true)]
    public void Without_a_vehicle_controller_the_tracks_and_beeper_follow_how_the_machine_moves(float perStep, bool beeps)
    {
        var rig = new MachineRig();
        var f = new Fixture(rig, vehicle: false);
        for (var i = 0; i < OneSecond; i++)
        {
            // The machine is moved by hand before each step, so its change of position is the only
            // sign of motion the sound can use.
            rig.Machine.Position += new Vector3(0f, 0f, perStep);
            rig.Steps(1);
        }
        var s = f.Sound;
        // Speed is an unsigned fraction of fullSpeed: 0.02 m in a 0.02 s step is 1 m/s, forwards
        // or backwards. The direction shows only in the beeper.
        Assert.Equal(MathF.Abs(perStep) / 0.02f / s.fullSpeed, s.speed, 3);
        Assert.Equal(perStep != 0f, s.clatterVolume > 0f);
        Assert.Equal(beeps, s.beeperVolume > 0f);
        // Of the cases above only 0.05 gets here, which is 2.5 m/s.
        if (perStep > 0.03f) Assert.True(s.clatterPitch > 1f);
    }

    [Fact]
    public void The_horn_sounds_while_its_axis_is_held_and_never_for_a_vehicle_out_of_the_players_hands()
    {
        var rig = new MachineRig();
        var machine = rig.Machine;
        // This machine has no vehicle controller, so nothing stands between the axis and the horn.
        var sound = machine.With(new MachineSound { hornAxis = "Horn", tracks = false });
        rig.Steps(1);
        rig.Axes["Horn"] = 1f;
        rig.Steps(5);
        Assert.True(sound.hornPressed);
        Assert.True(sound.hornVolume > 0f);
        rig.Axes["Horn"] = 0f;
        rig.Steps(10);
        // Ten steps, 0.2 s, are enough for the horn to fade to exactly 0.
        Assert.Equal(0f, sound.hornVolume);

        var parked = new MachineRig();
        parked.Machine.AddComponent(new RigidBody { useGravity = false });
        // With playerControl off, the horn must stay silent although its axis is held just as
        // above.
        parked.Machine.AddComponent(new VehicleController { playerControl = false });
        var quiet = parked.Machine.With(new MachineSound { hornAxis = "Horn" });
        parked.Axes["Horn"] = 1f;
        parked.Steps(5);
        Assert.False(quiet.hornPressed);
        Assert.Equal(0f, quiet.hornVolume);
    }

    [Fact]
    public void Headless_the_machine_is_silent_but_its_sources_carry_the_mix()
    {
        var rig = new MachineRig();
        var f = new Fixture(rig);
        var s = f.Hold(1f, 1f, OneSecond);
        var audio = rig.Host.Engine.Audio;
        Assert.True(audio.IsSilent);
        // Several sources play, yet the notice about silent output appears in one log line only.
        // Other lines are allowed.
        Assert.Single(rig.Host.LogLines, l => l.Contains(AudioSystem.SilentLine));

        var sources = rig.Machine.GetComponents<AudioSource>();
        var engine = Assert.Single(sources, x => x.clip!.Name == "diesel");
        var whine = Assert.Single(sources, x => x.clip!.Name == "whine");
        Assert.True(engine.isPlaying);
        // Volume and pitch are compared exactly: each source must carry the very number held in
        // the sound's field, with no further scaling.
        Assert.Equal(s.engineVolume, engine.volume);
        Assert.Equal(s.enginePitch, engine.pitch);
        Assert.True(whine.isPlaying);
        Assert.Equal(s.whineVolume, whine.volume);
        // Nothing in the mix gets near full scale.
        Assert.InRange(s.engineVolume + s.whineVolume + s.clatterVolume + s.beeperVolume, 0.1f, 1f);
    }

    [Fact]
    public void Steady_frames_of_a_working_machine_allocate_nothing()
    {
        var rig = new MachineRig();
        var f = new Fixture(rig, boom: 5f, vehicle: false);
        rig.Axes[ExcavatorAxes.Boom] = 0.5f;
        // Warm-up: allocations made at start or on first use must be over before measuring begins.
        rig.Steps(200);
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Moving backwards brings the track and beeper paths into the measured frames,
                // next to the whine from the held boom.
                rig.Machine.Position += new Vector3(0f, 0f, -0.02f);
                rig.Steps(1);
            }
        }));
        // Guards against an empty pass: a machine that had stopped moving could allocate nothing
        // without proving anything.
        Assert.True(f.Sound.whineVolume > 0f && f.Sound.reversing);
    }

    /// <summary>A site: the machine's sound, static ground, and a 60 kg lump on the load layer dropped from a height.</summary>
    private static (MachineSound Sound, Node Lump) Site(Groundwork.Platform.Hosting.HeadlessHost host, float dropHeight)
    {
        // The lump below is put on layer 10, so the number and the name given here have to stay in
        // step.
        host.Engine.Layers.SetName(10, "Load");
        var site = host.Add(new Node("Site"));
        var machine = new Node("Machine");
        machine.SetParent(site, false);
        var sound = machine.With(new MachineSound());
        var ground = new Node("Ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent(new BoxCollider { size = new Vector3(20f, 1f, 20f) });
        ground.SetParent(site, false);
        // The ground's top is at y = 0 and the lump is 0.5 high, so adding 0.25 makes dropHeight
        // the gap beneath it. At 0 it starts out touching the ground.
        var lump = new Node("Lump") { Layer = 10, Position = new Vector3(3f, 0.25f + dropHeight, 0f) };
        lump.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f) });
        lump.AddComponent(new RigidBody { mass = 60f });
        lump.SetParent(site, false);
        return (sound, lump);
    }

    [Fact]
    public void A_load_lands_louder_the_harder_it_hits_and_a_load_at_rest_is_silent()
    {
        var volumes = new List<float>();
        foreach (var height in new[] { 0.5f, 2f, 5f })
        {
            var host = new Groundwork.Platform.Hosting.HeadlessHost { FrameDelta = 0.02f };
            var (sound, _) = Site(host, height);
            // Two seconds leave room for the highest drop, since falling 5 m under normal gravity
            // takes about one second.
            host.Frames(2 * OneSecond);
            // Exactly one impact per drop, so settling after the landing must not be counted
            // again.
            Assert.Equal(1, sound.impactCount);
            volumes.Add(sound.lastImpactVolume);
        }
        Assert.True(volumes[0] < volumes[1] && volumes[1] < volumes[2], string.Join(", ", volumes));
        Assert.InRange(volumes[2], 0f, 1f);

        var resting = new Groundwork.Platform.Hosting.HeadlessHost { FrameDelta = 0.02f };
        // With no gap the lump starts in contact, and that first contact must not count as a
        // landing.
        var (quiet, _) = Site(resting, 0f);
        resting.Frames(OneSecond);
        Assert.Equal(0, quiet.impactCount);
    }

    [Fact]
    public void One_load_landing_on_another_is_one_impact_not_two()
    {
        var host = new Groundwork.Platform.Hosting.HeadlessHost { FrameDelta = 0.02f };
        var (sound, lump) = Site(host, 0f);
        // The centres are 3 apart and each lump is 0.5 high, so the second falls 2.5 onto the
        // first. Both are loads with a rigid body, and their shared contact may count only once.
        var second = new Node("Lump2") { Layer = 10, Position = lump.Position + new Vector3(0f, 3f, 0f) };
        second.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f) });
        second.AddComponent(new RigidBody { mass = 60f });
        second.SetParent(lump.Parent, false);
        host.Frames(2 * OneSecond);
        Assert.Equal(1, sound.impactCount);
    }

    [Theory]
    [InlineData("Horn", false)]
    [InlineData("Hron", true)]
    public void A_horn_axis_the_bindings_do_not_have_is_reported_once_at_start(string axis, bool warned)
    {
        var host = new Groundwork.Platform.Hosting.HeadlessHost { FrameDelta = 0.02f };
        // These bindings hold a single axis, Horn, so the misspelt name in the second case cannot
        // be found.
        host.Engine.Input.SetBindings(new Groundwork.Platform.Input.InputBindings([new Groundwork.Platform.Input.AxisBinding("Horn") { PositiveKeys = [72] }]));
        host.Add(new Node("Truck")).AddComponent(new MachineSound { hornAxis = axis, tracks = false });
        host.Frames(3);
        // Running three frames tells a single report from one repeated every frame, and a bound
        // axis must produce none.
        Assert.Equal(warned ? 1 : 0, host.LogLines.Count(l => l.Contains($"no axis '{axis}'")));
    }
}
