/*
 * Checks the Mixture component by clicking its three operations and stepping simulated time, 50
 * steps to the second. MixerRig builds the joints, buttons and particle system, and its Click runs
 * one operation in a frame and then steps once, so a test reads states, poses and the outflow
 * budget only after the mixer has had a step to react. Swinging the chute takes longer than that,
 * so tests that need the mixer running add 60 steps after On. The last test builds a barer mixer
 * by hand to see what still works with references missing.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Machines;

public class MixtureTests
{
    /// <summary>A mixer with its body, drum, chute, three buttons and outflow, one physics step per frame.</summary>
    private sealed class MixerRig
    {
        public readonly MachineRig Rig = new();
        public readonly Mixture Mixer;
        public readonly Node Body, Drum, Chute;
        public readonly ParticleSystem Outflow;

        /// <summary>
        /// The body starts at bodyZ, by default 0, which is also the default maxBody, so a fresh
        /// rig rests at its upper tilt limit and the first Unload can only tip it down.
        /// </summary>
        public MixerRig(float minBody = -30f, float maxBody = 0f, float bodyZ = 0f)
        {
            Body = Rig.Joint("Body", 0f, 0f, bodyZ);
            Drum = Rig.Joint("Drum");
            Chute = Rig.Joint("Chute");
            var outflowNode = new Node("Outflow");
            outflowNode.SetParent(Rig.Machine, false);
            Outflow = outflowNode.With(new ParticleSystem { emissionRate = 0f });
            Mixer = Rig.Machine.With(new Mixture
            {
                body = Body, body2 = Drum, body3 = Chute, particle = Outflow,
                onbtn = ButtonNode("On"), offbtn = ButtonNode("Off"), unloadbtn = ButtonNode("Unload"),
                minBody = minBody, maxBody = maxBody,
            });
            // The scene opens with only the on button showing.
            Mixer.offbtn!.Node.SetActive(false);
            Mixer.unloadbtn!.Node.SetActive(false);
            Rig.Steps(1);
        }

        private Button ButtonNode(string name)
        {
            var n = new Node(name);
            n.SetParent(Rig.Machine, false);
            return n.AddComponent<Button>();
        }

        /// <summary>
        /// Names are case-sensitive and match the methods, so "off" is lower case. An unknown name
        /// throws instead of passing as a click that did nothing.
        /// </summary>
        public void Click(string operation)
        {
            InFrame.Run(Rig.Machine, operation switch
            {
                "On" => Mixer.On,
                "off" => Mixer.off,
                "Unload" => Mixer.Unload,
                _ => throw new ArgumentException(operation),
            });
            Rig.Steps(1);
        }

        /// <summary>
        /// The order is fixed as on, off, unload whatever was shown first, so expected strings can
        /// be compared directly. With no button showing the result is empty.
        /// </summary>
        public string Shown => string.Join(",", new[] { ("on", Mixer.onbtn!), ("off", Mixer.offbtn!), ("unload", Mixer.unloadbtn!) }
            .Where(b => b.Item2.Node.ActiveSelf).Select(b => b.Item1));
    }

    // Steps of a click list: an operation, or "wait" for the chute's swing (1 s) to end.
    [Theory]
    [InlineData("", false, 0, "on")]
    [InlineData("On", false, 0, "off")]                                   // starting
    [InlineData("On wait", true, 0, "off,unload")]                        // running
    [InlineData("On wait Unload", true, 1, "off,unload")]                 // unloading
    [InlineData("On wait Unload Unload", true, 0, "off,unload")]          // back to running
    [InlineData("On wait Unload off", false, 0, "on")]
    [InlineData("On wait off", false, 0, "on")]
    [InlineData("On off wait", false, 0, "on")]                           // off while starting stays off
    [InlineData("Unload", false, 1, "on")]                                // Unload does not look at on
    [InlineData("Unload Unload", false, 0, "on")]
    [InlineData("Unload On wait", true, 1, "off,unload")]                 // On leaves the state as it was
    public void States_and_buttons_follow_the_clicks(string clicks, bool on, int stateBody, string shown)
    {
        var m = new MixerRig();
        // Removing empty entries lets the "" row mean no clicks at all; a plain split would yield
        // one empty name, on which Click throws.
        foreach (var click in clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // 60 steps are 1.2 s, a little more than the 1 s swing.
            if (click == "wait") m.Rig.Steps(60);
            else m.Click(click);
        }
        Assert.Equal((on, stateBody, shown), (m.Mixer.on, m.Mixer.StateBody, m.Shown));
    }

    [Fact]
    public void Unload_toggles_any_other_state_to_0()
    {
        var m = new MixerRig();
        // 7 tells "anything but 0 becomes 0" apart from a flip such as 1 - state, which would give
        // -6.
        m.Mixer.StateBody = 7;
        m.Click("Unload");
        Assert.Equal(0, m.Mixer.StateBody);
    }

    [Fact]
    public void Chute_swings_to_its_working_pose_and_back()
    {
        var m = new MixerRig();
        m.Click("On");
        m.Rig.Steps(60);
        Assert.Equal(new Vector3(0.05f, 1.52f, -0.37f), m.Chute.LocalPosition, new Vec3Near(1e-4f));
        Assert.Equal(new Vector3(0f, 90f, 7f), m.Chute.LocalEulerAngles, new Vec3Near(1e-3f));
        m.Click("off");
        m.Rig.Steps(60);
        Assert.Equal(new Vector3(0.05f, 0.8f, -1.2f), m.Chute.LocalPosition, new Vec3Near(1e-4f));
        Assert.Equal(new Vector3(0f, 90f, 90f), m.Chute.LocalEulerAngles, new Vec3Near(1e-3f));
    }

    [Fact]
    public void Drum_turns_at_its_speed_only_while_on()
    {
        var m = new MixerRig();
        m.Rig.Steps(50);
        Assert.Equal(0f, m.Drum.LocalEulerAngles.X, 4);
        m.Click("On");
        // Lets the chute finish its swing, so the drum is already turning when the first rotation
        // is sampled.
        m.Rig.Steps(60);
        var before = Quaternion.Normalize(m.Drum.LocalRotation);
        m.Rig.Steps(50); // one second of frames
        // Undoes the earlier rotation and then applies the later one, leaving just the turn made
        // during the 50 steps.
        var turned = Quaternion.Concatenate(Quaternion.Inverse(before), m.Drum.LocalRotation);
        // A rotation by angle a has W = cos(a/2). Abs is needed because q and -q are the same
        // rotation, and the clamp keeps a W rounded above 1 from making Acos return NaN.
        Assert.Equal(10f, 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI, 2);
        Assert.Equal(Vector3.UnitX, Vector3.Normalize(new Vector3(turned.X, turned.Y, turned.Z)) * MathF.Sign(turned.X), new Vec3Near(1e-3f));
    }

    // Tipping from the rest limit to minBody, then back: the budget rises by one per moved step
    // to at most 101 and falls by one per moved step to at least 0; it holds at a limit.
    [Theory]
    [InlineData(-10.2f, 26, 26, 0)]  // reads 0 to -10.0 move it: 26 up, then 26 down
    [InlineData(-60f, 101, 151, 0)]  // 150 moves down: capped at 101
    [InlineData(-20.2f, 51, 51, 0)]
    public void Outflow_follows_the_tilt_between_0_and_101(float minBody, int atBottom, int stepsBack, int atTop)
    {
        var m = new MixerRig(minBody: minBody);
        m.Click("Unload");
        // The longest row needs 150 moves, so the remaining steps are spent at the limit and show
        // that the budget holds there.
        m.Rig.Steps(400);
        Assert.Equal(atBottom, m.Outflow.maxParticles);
        // The limit is tested before each 0.4 degree move, so the body may end up to one move
        // beyond it: with -10.2 it still moves at -10.0 and stops at -10.4.
        Assert.InRange(m.Mixer.angle, minBody - 0.4f, minBody + 1e-3f);
        m.Click("Unload");
        m.Rig.Steps(stepsBack + 100);
        Assert.Equal(atTop, m.Outflow.maxParticles);
    }

    [Fact]
    public void Budget_starts_at_0_and_missing_references_are_logged_once_while_the_rest_works()
    {
        var rig = new MachineRig();
        var body = rig.Joint("Body");
        var mixer = rig.Machine.With(new Mixture { body = body, minBody = -5f, maxBody = 0f });
        rig.Steps(1);
        InFrame.Run(rig.Machine, mixer.On);
        rig.Steps(2);
        Assert.True(mixer.on); // no chute to swing: it runs at once
        InFrame.Run(rig.Machine, mixer.Unload);
        rig.Steps(30);
        // Compared to whole degrees because of the overshoot: 13 moves of 0.4 end at -5.2, which
        // rounds to -5. SignedAngle is needed as Euler angles may read back as 354.8.
        Assert.Equal(-5f, JointDrive.SignedAngle(body.LocalEulerAngles.Z), 0);
        foreach (var field in new[] { "body2", "body3", "particle", "onbtn", "offbtn", "unloadbtn" })
            Assert.Single(rig.Host.LogLines, l => l.Contains($"Mixture on {rig.Machine.Path}: '{field}' is not set"));
    }
}
