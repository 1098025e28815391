/*
 * Drives a trigger relay with real contacts and counts how often its listener list runs. Zone
 * builds the static trigger, the relay and a visitor box; Visit moves the visitor in for some
 * steps and out again, and Runs counts the calls. A frame is 0.02 s and one physics step, so step
 * counts translate directly into the relay's delays. The visitor's move takes effect only when
 * steps are run afterwards.
 */
using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using static Groundwork.Game.Missions.OnTriggerAndCollision;

namespace Groundwork.Game.Tests.Missions;

/// <summary>Real trigger contacts: a box moved by its node in and out of a static trigger, one physics step a frame.</summary>
public sealed class TriggerRelayTests
{
    /// <summary>
    /// The trigger reaches 1 m from its centre and the visitor 0.25 m, so zero is a full overlap
    /// and 10 m is well clear.
    /// </summary>
    private static readonly Vector3 Inside = Vector3.Zero;
    private static readonly Vector3 Outside = new(0f, 0f, 10f);

    [Theory]
    [InlineData(CaseTrigger.TriggerEnter, 1)]
    [InlineData(CaseTrigger.TriggerStay, 20)]
    [InlineData(CaseTrigger.TriggerExit, 1)]
    public void Each_phase_runs_the_list_on_its_own_contact(CaseTrigger phase, int runsAbout)
    {
        using var zone = new Zone(r => r.onTrigger = phase);
        zone.Visit(steps: 20);
        // Staying runs the list once per step, and the step of entry may or may not count as one,
        // so 19 or 20 runs are accepted. Enter and exit must hit their count exactly, which the
        // next line adds.
        Assert.InRange(zone.Runs, runsAbout - 1, runsAbout);
        if (phase != CaseTrigger.TriggerStay) Assert.Equal(runsAbout, zone.Runs);
    }

    [Theory]
    [InlineData(false, "Player", 1)]
    [InlineData(false, "Crate", 1)]
    [InlineData(true, "Player", 1)]
    [InlineData(true, "Crate", 0)]
    public void With_useTag_only_bodies_of_the_tag_run_the_list(bool useTag, string tag, int runs)
    {
        using var zone = new Zone(r =>
        {
            r.useTag = useTag;
            r.disble_collider = false;
        }, tag);
        zone.Visit(steps: 5);
        Assert.Equal(runs, zone.Runs);
    }

    /// <summary>
    /// useTag is left unset here, and that single contact gives two runs instead of the one that a
    /// plain enter gives.
    /// </summary>
    [Fact]
    public void Hiding_switches_a_tagged_body_off_and_without_useTag_runs_the_list_twice()
    {
        using var zone = new Zone(r => r.hide_otherobect = true);
        zone.MoveVisitor(Inside);
        zone.Steps(3);
        Assert.False(zone.Visitor.ActiveSelf);
        Assert.Equal(2, zone.Runs);
    }

    [Fact]
    public void Two_contacts_half_a_second_apart_run_the_list_once()
    {
        using var zone = new Zone(r => r.useTag = true);
        zone.Visit(steps: 5);
        // The second contact begins 5 + 2 + 20 = 27 steps after the first, about 0.54 s, which is
        // too early for another run.
        zone.Steps(20);
        Assert.Equal(1, zone.Runs);
        zone.Visit(steps: 5);
        Assert.Equal(1, zone.Runs);
    }

    [Fact]
    public void A_contact_a_second_after_the_first_runs_the_list_again()
    {
        using var zone = new Zone(r => r.useTag = true);
        zone.Visit(steps: 5);
        // Seven steps (0.14 s) after the contact began the trigger's own collider is off, so a new
        // contact cannot be noticed.
        Assert.False(zone.Trigger.GetComponent<Collider>()!.Enabled);
        // Together with the visit this makes 52 steps, 1.04 s since the contact, just past the
        // second after which the collider is back on.
        zone.Steps(45);
        Assert.True(zone.Trigger.GetComponent<Collider>()!.Enabled);
        zone.Visit(steps: 5);
        Assert.Equal(2, zone.Runs);
    }

    [Fact]
    public void With_the_fade_the_list_runs_on_black_and_the_overlay_clears_after_a_quarter_second()
    {
        using var zone = new Zone(r =>
        {
            r.useTag = true;
            r.usefade = true;
        });
        var rig = GameplayRig.Build(1).AddTo(zone.Shell);
        zone.Steps(60);
        // An alpha cannot be -1, so a list that did not run cannot pass for one that ran on a
        // clear screen.
        var alphaWhenRun = -1f;
        // The alpha is taken inside the listener because by the time the steps return the overlay
        // may already have changed.
        zone.Relay.On_Trigger.AddListener(() => alphaWhenRun = rig.Blackscreen.color.a);

        zone.MoveVisitor(Inside);
        // 40 steps are 0.8 s and the list has not run yet; 15 more make 1.1 s, by when it has run
        // once and the collider is on again.
        zone.Steps(40);
        Assert.Equal(0, zone.Runs);
        zone.Steps(15);
        Assert.Equal(1, zone.Runs);
        Assert.Equal(1f, alphaWhenRun);
        Assert.True(zone.Trigger.GetComponent<Collider>()!.Enabled);
        zone.Steps(60);
        Assert.Equal(0f, rig.Blackscreen.color.a);
    }

    /// <summary>A static trigger box with the relay, and a visitor box (no rigid body) that follows its node.</summary>
    private sealed class Zone : IDisposable
    {
        /// <summary>
        /// The relay is configured before it joins the node and the node before it joins the host,
        /// so the relay starts with its final settings. The closing two steps let the visitor be
        /// seen outside first, which makes the first move in a real entry.
        /// </summary>
        public Zone(Action<OnTriggerAndCollision> configure, string visitorTag = "Player")
        {
            Shell = new ShellHost();
            Shell.Host.FrameDelta = 0.02f;
            Trigger = new Node("Zone") { IsStatic = true };
            Trigger.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 2f), isTrigger = true });
            Relay = new OnTriggerAndCollision();
            configure(Relay);
            Trigger.AddComponent(Relay);
            Relay.On_Trigger.AddListener(() => Runs++);
            Shell.Host.Add(Trigger);
            Visitor = new Node("Visitor") { Tag = visitorTag, Position = Outside };
            Visitor.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f) });
            Shell.Host.Add(Visitor);
            Steps(2);
        }

        public ShellHost Shell { get; }
        public Node Trigger { get; }
        public Node Visitor { get; }
        public OnTriggerAndCollision Relay { get; }
        public int Runs { get; private set; }

        public void Steps(int n) => Shell.Frames(n);

        public void MoveVisitor(Vector3 to) => Visitor.Position = to;

        /// <summary>In for <paramref name="steps"/> physics steps, then out again (and one more step).</summary>
        public void Visit(int steps)
        {
            MoveVisitor(Inside);
            Steps(steps);
            MoveVisitor(Outside);
            Steps(2);
        }

        public void Dispose() => Shell.Dispose();
    }
}
