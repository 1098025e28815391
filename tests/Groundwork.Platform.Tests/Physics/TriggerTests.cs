/*
 * Checks which enter, stay and exit calls trigger colliders make as the physics world is advanced
 * a fixed step at a time. A test builds a scene on a PhysicsFixture, attaches recorders with Log,
 * advances with Steps and compares what was recorded. The recorder writes one string per callback
 * holding the step number, the phase and the partner's node name, and Phases cuts out the phase
 * for tests that care only about order. Scenes where the box must stay inside the zone turn its
 * gravity off, otherwise it would fall out and add an exit.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Entries have the form "step:phase:partner", for example "0:enter:load", so timing, order and
    /// partner can be checked from one list. Tests parse these parts by position, so the order of
    /// the fields must stay.
    /// </summary>
    internal sealed class TriggerLog : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Stays null when the component is added without Log. The null formats as nothing, giving
        /// ":enter:box", and Phases still finds the phase at index 1.
        /// </summary>
        public Func<long>? Step;
        /// <summary>
        /// Runs after the entry is stored, so an enter is on record even when the hook switches the
        /// node off.
        /// </summary>
        public Action<TriggerLog, Collider>? OnEnter;

        public void OnTriggerEnter(Collider other)
        {
            Calls.Add($"{Step?.Invoke()}:enter:{other.Node.Name}");
            OnEnter?.Invoke(this, other);
        }

        public void OnTriggerStay(Collider other) => Calls.Add($"{Step?.Invoke()}:stay:{other.Node.Name}");
        public void OnTriggerExit(Collider other) => Calls.Add($"{Step?.Invoke()}:exit:{other.Node.Name}");

        /// <summary>
        /// Evaluated anew at each enumeration, so it follows Calls and is empty again after
        /// Calls.Clear().
        /// </summary>
        public IEnumerable<string> Phases => Calls.Select(c => c.Split(':')[1]);
    }

    private static TriggerLog Log(PhysicsFixture f, Node n)
    {
        var log = n.AddComponent<TriggerLog>();
        // The counter is read when the callback fires, not when the log is attached. It moves on
        // only after the step's callbacks, so calls from the first step carry 0.
        log.Step = () => f.Engine.Clock.FixedStepCount;
        return log;
    }

    /// <summary>Runs a trigger zone across a box resting on the ground: left of it, over it, past it.</summary>
    [Theory]
    [InlineData("follower", false)]
    [InlineData("follower", true)]
    [InlineData("kinematic body", false)]
    [InlineData("kinematic body", true)]
    public void Moving_trigger_over_resting_box_enters_once_stays_every_step_and_exits_once(string kind, bool boxMayFallAsleep)
    {
        var f = new PhysicsFixture();
        f.World.AllowSleep = boxMayFallAsleep;
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 0.5f, 0f));
        // Clear of the ground (bottom at y = 0.2), over the box's top part.
        var zone = new Node("zone") { Position = new Vector3(-4f, 1.2f, 0f) };
        zone.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(1f, 2f, 2f) });
        // Both kinds are moved by setting the node's position. The "follower" rows leave the zone
        // without a body of its own, the others give it a kinematic one.
        if (kind == "kinematic body") zone.AddComponent(new RigidBody { isKinematic = true });
        f.Host.Add(zone);
        var boxLog = Log(f, box);
        var zoneLog = Log(f, zone);
        f.Steps(100); // the box settles (and falls asleep when allowed)
        Assert.Empty(zoneLog.Calls);
        // Without this check the sleeping rows could pass with a box that is still awake, and
        // would prove nothing about sleeping partners.
        if (boxMayFallAsleep) Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);

        // 0.1 m per step: overlapping while |x| < 1 (half widths 0.5 + 0.5), i.e. 19 or 20 steps.
        var overlapping = 0;
        // 80 steps of 0.1 m carry the zone from x = -4 to x = 4, so it starts and ends well clear
        // of the box.
        for (var i = 0; i < 80; i++)
        {
            zone.Position += new Vector3(0.1f, 0f, 0f);
            f.Steps(1);
            // The limit sits just under 1 so that rounding in the summed position does not count a
            // zone whose face only touches the box.
            if (MathF.Abs(zone.Position.X - box.Position.X) < 0.999f) overlapping++;
        }

        foreach (var log in new[] { zoneLog, boxLog })
        {
            var phases = log.Phases.ToList();
            Assert.Equal("enter", phases[0]);
            Assert.Equal("exit", phases[^1]);
            Assert.All(phases.Skip(1).SkipLast(1), p => Assert.Equal("stay", p));
            // The enter falls on the first overlapping step, so only the exit comes on top: 19
            // overlapping steps give 20 calls, and up to 22 are accepted.
            Assert.InRange(phases.Count, overlapping + 1, overlapping + 3); // plus the exit; faces just touching may count
            var steps = log.Calls.Select(c => long.Parse(c.Split(':')[0])).ToList();
            Assert.Equal(steps.Distinct().Count(), steps.Count); // at most one call per step
            // Builds the run first, first + 1, first + 2 and so on, and compares it with the
            // recorded steps, so a skipped step fails even when the total count is right.
            Assert.Equal(Enumerable.Range(0, steps.Count).Select(i => steps[0] + i), steps); // every step, no gaps
        }
        Assert.All(zoneLog.Calls, c => Assert.EndsWith(":box", c));
        Assert.All(boxLog.Calls, c => Assert.EndsWith(":zone", c));
        Assert.InRange(box.Position.X, -0.01f, 0.01f); // triggers push nothing
    }

    [Fact]
    public void Box_falling_through_a_static_trigger_enters_and_exits_and_is_not_stopped()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // The zone spans y = 2.5 to 3.5 and the box starts at y = 6, so it falls in from above and
        // leaves below before it reaches the ground.
        var zone = f.Box("zone", new Vector3(0f, 3f, 0f), new Vector3(3f, 1f, 3f), body: false, trigger: true, isStatic: true);
        var box = f.Box("box", new Vector3(0f, 6f, 0f));
        var log = Log(f, zone);
        f.Steps(120);
        // Stays are filtered out because their number depends on the falling speed; the next line
        // only asks that there were some.
        Assert.Equal(["enter", "exit"], log.Phases.Where(p => p != "stay"));
        Assert.Contains("stay", log.Phases);
        // Resting at half its height shows that the box went through the zone and was stopped by
        // the ground alone.
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Static_triggers_never_report_static_partners(bool aTrigger, bool bTrigger)
    {
        var f = new PhysicsFixture();
        // The boxes are 2 m wide with centres 0.5 m apart, later 0.7 m, so they overlap throughout
        // and an empty log cannot come from a missed contact.
        var a = f.Box("a", Vector3.Zero, new Vector3(2f), body: false, trigger: aTrigger, isStatic: true);
        var b = f.Box("b", new Vector3(0.5f, 0f, 0f), new Vector3(2f), body: false, trigger: bTrigger, isStatic: true);
        var la = Log(f, a);
        var lb = Log(f, b);
        f.Steps(20);
        b.Position += new Vector3(0.2f, 0f, 0f); // moving a static node keeps it static
        f.Steps(20);
        Assert.Empty(la.Calls);
        Assert.Empty(lb.Calls);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Switch { ColliderOff, NodeOff, Destroyed }

    [Theory]
    [InlineData(Switch.ColliderOff)]
    [InlineData(Switch.NodeOff)]
    [InlineData(Switch.Destroyed)]
    public void Collider_leaving_the_simulation_drops_its_pairs_without_exit(Switch how)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4f), body: false, trigger: true, isStatic: true);
        var box = f.Box("box", Vector3.Zero);
        box.GetComponent<RigidBody>()!.useGravity = false;
        var log = Log(f, zone);
        f.Steps(5);
        // Five steps give one enter and four stays, which proves the pair exists before it is
        // broken.
        Assert.Equal(["enter", "stay", "stay", "stay", "stay"], log.Phases);
        log.Calls.Clear();
        switch (how)
        {
            case Switch.ColliderOff: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Switch.NodeOff: box.SetActive(false); break;
            case Switch.Destroyed: box.Destroy(); break;
        }
        f.Steps(1); // a destroy lands at the end of the frame, after this frame's step
        if (how == Switch.Destroyed) Assert.Equal(["stay"], log.Phases);
        log.Calls.Clear();
        f.Steps(5);
        Assert.Empty(log.Calls);
        // A destroyed box cannot be switched back on, so the second half is for the two reversible
        // cases.
        if (how == Switch.Destroyed) return;
        // Back on inside the zone: a fresh enter.
        if (how == Switch.ColliderOff) box.GetComponent<BoxCollider>()!.Enabled = true;
        else box.SetActive(true);
        f.Steps(2);
        // A pair still remembered from before would begin with a stay; the enter shows that it was
        // forgotten.
        Assert.Equal(["enter", "stay"], log.Phases);
    }

    [Fact]
    public void Disabled_collider_gets_no_calls_and_causes_none()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4f), body: false, trigger: true, isStatic: true);
        var box = new Node("box");
        // The collider is off before the node joins the host, so it has had no chance to form a
        // pair.
        box.AddComponent(new BoxCollider { Enabled = false });
        box.AddComponent(new RigidBody { useGravity = false });
        f.Host.Add(box);
        var zoneLog = Log(f, zone);
        var boxLog = Log(f, box);
        f.Steps(10);
        Assert.Empty(zoneLog.Calls);
        Assert.Empty(boxLog.Calls);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_within_one_frame_enters_anew()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4f), body: false, trigger: true, isStatic: true);
        var box = f.Box("box", Vector3.Zero);
        box.GetComponent<RigidBody>()!.useGravity = false;
        var log = Log(f, zone);
        f.Steps(3);
        var col = box.GetComponent<BoxCollider>()!;
        // No step runs between the two switches, so the collider is on at both neighbouring steps.
        // The expected list still ends in a new enter, with no exit before it.
        col.Enabled = false;
        col.Enabled = true;
        f.Steps(1);
        Assert.Equal(["enter", "stay", "stay", "enter"], log.Phases);
    }

    [Fact]
    public void Node_switched_off_in_its_own_enter_callback_stops_its_calls_and_the_step_goes_on()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4f), body: false, trigger: true, isStatic: true);
        var zoneLog = Log(f, zone);
        zoneLog.OnEnter = (self, _) => self.Node.SetActive(false);
        // A second recorder on the same node, added after the one that switches the node off,
        // shows whether the remaining handlers of that node are skipped.
        var second = zone.AddComponent<TriggerLog>();
        var box = f.Box("box", Vector3.Zero);
        box.GetComponent<RigidBody>()!.useGravity = false;
        // Its empty list relies on the zone's side being called before the box's side; by the
        // box's turn the zone is gone.
        var boxLog = Log(f, box);
        // A separate pair 10 m away, out of reach of the first zone, shows that the rest of the
        // step's callbacks are still delivered.
        var other = f.Box("other", new Vector3(10f, 0f, 0f), new Vector3(4f), body: false, trigger: true, isStatic: true);
        var box2 = f.Box("box2", new Vector3(10f, 0f, 0f));
        box2.GetComponent<RigidBody>()!.useGravity = false;
        var otherLog = Log(f, other);
        f.Steps(3);
        Assert.Equal(["enter"], zoneLog.Phases);
        Assert.Empty(second.Calls); // its node went inactive before its turn
        Assert.Empty(boxLog.Calls); // the other side's partner left the simulation
        Assert.Equal(["enter", "stay", "stay"], otherLog.Phases);
    }

    private sealed class Thrower : Component, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void Throwing_handler_is_logged_with_type_and_path_and_others_still_run()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4f), body: false, trigger: true, isStatic: true);
        // Added before the recorder, so the exception comes from a handler ahead of it on the same
        // node.
        zone.AddComponent<Thrower>();
        var log = Log(f, zone);
        var box = f.Box("box", Vector3.Zero);
        box.GetComponent<RigidBody>()!.useGravity = false;
        f.Steps(2);
        Assert.Equal(["enter", "stay"], log.Phases);
        Assert.Contains(f.Host.LogLines, l => l.Contains("Thrower.OnTriggerEnter on /zone threw InvalidOperationException: broken handler"));
    }

    [Fact]
    public void Trigger_on_a_child_of_a_rigid_body_reports_to_the_child_and_the_body_node()
    {
        var f = new PhysicsFixture();
        var machine = new Node("machine");
        machine.AddComponent(new RigidBody { useGravity = false });
        machine.AddComponent(new BoxCollider());
        var picker = new Node("picker") { LocalPosition = new Vector3(0f, 0f, 2f) };
        picker.AddComponent(new BoxCollider { isTrigger = true });
        // Keeps the local offset, so the picker sits 2 m in front of the machine, exactly where
        // the load is placed.
        picker.SetParent(machine, worldPositionStays: false);
        f.Host.Add(machine);
        var machineLog = Log(f, machine);
        var pickerLog = Log(f, picker);
        var load = f.Box("load", new Vector3(0f, 0f, 2f), new Vector3(0.5f));
        load.GetComponent<RigidBody>()!.useGravity = false;
        f.Steps(2);
        // The step counter moves on after the step's callbacks.
        Assert.Equal(["0:enter:load", "1:stay:load"], pickerLog.Calls);
        Assert.Equal(["0:enter:load", "1:stay:load"], machineLog.Calls);
    }
}
