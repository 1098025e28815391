/*
 * Pins the order and timing of component callbacks by running scenes in a headless host and
 * comparing recorded calls. Awake and OnEnable come as soon as an enabled component is live in the
 * scene, Start waits for the next frame, and a frame then runs FixedUpdate, Update and LateUpdate,
 * finishing one step across the components before the next. Tests drive this with Frame or Frames
 * and read the recorder's list afterwards, sometimes clearing it first so that a check covers a
 * single phase. Other cases cover disabling, deferred destruction, thrown exceptions, paused time
 * and changes made in the middle of a walk.
 */
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Appends one entry per callback. Several recorders can be given the same list, so one
    /// sequence shows how their calls interleave, with Label telling them apart.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls = [];
        public string Label = "";
        protected internal override void Awake() => Calls.Add(Label + "Awake");
        protected internal override void OnEnable() => Calls.Add(Label + "OnEnable");
        protected internal override void Start() => Calls.Add(Label + "Start");
        protected internal override void FixedUpdate() => Calls.Add(Label + "FixedUpdate");
        protected internal override void Update() => Calls.Add(Label + "Update");
        protected internal override void LateUpdate() => Calls.Add(Label + "LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Label + "OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Label + "OnDestroy");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Overrides no callback, so the scheduler has nothing to call on it.
    /// </summary>
    private sealed class Idle : Component { }

    [Fact]
    public void Scene_load_wakes_every_component_before_any_start_and_runs_steps_in_order()
    {
        var calls = new List<string>();
        var source = new CodeSceneSource().Add("A", roots =>
        {
            var a = new Node("a");
            a.AddComponent(new Recorder { Calls = calls, Label = "a." });
            var b = new Node("b");
            b.AddComponent(new Recorder { Calls = calls, Label = "b." });
            roots.Add(a);
            roots.Add(b);
        });
        // The expected list holds one FixedUpdate per component, so the delta must cover exactly
        // one fixed step.
        var host = new HeadlessHost(source) { FrameDelta = 0.02f };
        Assert.True(host.Engine.Scenes.LoadSceneNow("A"));
        // Waking is finished when the load returns, before a frame has run, and goes component by
        // component: a is enabled before b wakes.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], calls);
        calls.Clear();
        host.Frame();
        Assert.Equal(["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], calls);
    }

    [Fact]
    public void Component_on_inactive_root_wakes_when_the_root_is_switched_on()
    {
        var host = new HeadlessHost();
        var root = new Node("Level1");
        // Switched off before it joins the host, so the child's recorder must stay silent through
        // the first frame.
        root.SetActive(false);
        var child = new Node("Machine");
        child.SetParent(root);
        var rec = child.AddComponent<Recorder>();
        host.Add(root);
        host.Frame();
        Assert.Empty(rec.Calls);
        root.SetActive(true);
        // Switching the root on wakes the child inside the call; Start still needs a frame.
        Assert.Equal(["Awake", "OnEnable"], rec.Calls);
        host.Frame();
        Assert.Equal("Start", rec.Calls[2]);
        root.SetActive(false);
        Assert.Equal("OnDisable", rec.Calls[^1]);
        root.SetActive(true);
        host.Frame();
        // The second switch-on must not repeat Awake or Start.
        Assert.Single(rec.Calls, c => c == "Awake");
        Assert.Single(rec.Calls, c => c == "Start");
    }

    [Fact]
    public void Enabled_flag_switches_the_steps_off_and_on_and_a_component_that_starts_disabled_starts_when_enabled()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var n = host.Add(new Node("n"));
        // Disabled before it is attached: Awake runs regardless, while OnEnable and Start are held
        // back until Enabled turns true.
        var rec = new Recorder { Enabled = false };
        n.AddComponent(rec);
        host.Frame();
        Assert.Equal(["Awake"], rec.Calls);

        rec.Enabled = true;
        host.Frame();
        rec.Enabled = false;
        host.Frame();
        rec.Enabled = true;
        host.Frame();

        // Frame by frame: Awake alone; then OnEnable, Start and the three steps; then just
        // OnDisable; then OnEnable and the steps again, with no second Start.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate"],
            rec.Calls);
    }

    [Fact]
    public void Destroyed_node_gets_no_further_calls_and_destroy_waits_for_frame_end()
    {
        var host = new HeadlessHost();
        var n = host.Add(new Node("n"));
        var rec = n.AddComponent<Recorder>();
        host.Frame();
        n.Destroy();
        // Destroy has only marked the node so far. The teardown calls and the removal from the
        // scene roots come with the frame that follows.
        Assert.False(n.IsDestroyed);
        host.Frame();
        Assert.True(n.IsDestroyed);
        Assert.Equal(["OnDisable", "OnDestroy"], rec.Calls.TakeLast(2));
        // A stable count over three more frames shows that the component has left the schedule.
        var count = rec.Calls.Count;
        host.Frames(3);
        Assert.Equal(count, rec.Calls.Count);
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void Exception_in_one_component_is_logged_with_type_and_path_and_others_still_run()
    {
        var host = new HeadlessHost();
        var parent = host.Add(new Node("Site"));
        var bad = new Node("Bad");
        bad.SetParent(parent);
        bad.AddComponent<Thrower>();
        // Added after the thrower's root, so its Update comes later in the walk and would be lost
        // if the exception escaped.
        var good = host.Add(new Node("Good"));
        var rec = good.AddComponent<Recorder>();
        host.Frames(2);
        Assert.Equal(2, rec.Calls.Count(c => c == "Update"));
        Assert.Contains(host.LogLines, l => l.StartsWith("Thrower.Update on /Site/Bad threw InvalidOperationException: boom"));
    }

    [Fact]
    public void Only_components_that_override_a_step_are_scheduled()
    {
        var host = new HeadlessHost();
        var n = host.Add(new Node("n"));
        n.AddComponent<Idle>();
        n.AddComponent<Idle>();
        // The count follows AddComponent at once, with no frame needed.
        Assert.Equal(0, host.Engine.Lifecycle.UpdateCount);
        n.AddComponent<Recorder>();
        Assert.Equal(1, host.Engine.Lifecycle.UpdateCount);
    }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_steps()
    {
        var host = new HeadlessHost();
        var rec = host.Add(new Node("n")).AddComponent<Recorder>();
        host.Engine.Clock.TimeScale = 0f;
        host.Frames(30);
        Assert.DoesNotContain("FixedUpdate", rec.Calls);
        Assert.Equal(0d, host.Engine.Clock.Time);
        // Paused frames must leave no backlog: 0.05 s of fresh time yields two fixed steps, and
        // time saved up from the 30 frames would add more.
        host.Engine.Clock.TimeScale = 1f;
        host.Frame(0.05f);
        Assert.Equal(2, rec.Calls.Count(c => c == "FixedUpdate"));
    }
    private sealed class Spawner : Component
    {
        public List<string> Calls = [];
        public Recorder? Disable;
        public bool Spawn;

        /// <summary>
        /// Logs first, then disables, then spawns, so the effects of one Update follow its own
        /// entry in the shared list. Spawn is reset before the add, which limits it to one new
        /// component per request.
        /// </summary>
        protected internal override void Update()
        {
            Calls.Add("spawner.Update");
            if (Disable is not null) Disable.Enabled = false;
            if (!Spawn) return;
            Spawn = false;
            Node.AddComponent(new Recorder { Calls = Calls, Label = "new." });
        }
    }

    [Fact]
    public void Components_added_or_disabled_during_the_update_walk_take_effect_cleanly()
    {
        var host = new HeadlessHost();
        var n = host.Add(new Node("n"));
        var spawner = n.AddComponent<Spawner>();
        var later = host.Add(new Node("later")).AddComponent(new Recorder { Calls = spawner.Calls, Label = "later." }) as Recorder;
        // Gets both Starts out of the way, so the next frame shows just the effects of the
        // changes.
        host.Frame();
        spawner.Calls.Clear();
        spawner.Disable = later;
        spawner.Spawn = true;
        host.Frame();
        // The disabled one misses this frame's update; the new one wakes at once but gets no step before its Start next frame.
        Assert.Equal(["spawner.Update", "later.OnDisable", "new.Awake", "new.OnEnable"], spawner.Calls.Where(c => !c.EndsWith("FixedUpdate")));
        spawner.Calls.Clear();
        host.Frame();
        // The newcomer's Start precedes the whole update walk, even the spawner's. The later
        // component stays silent, and setting its Enabled to false again raises no second
        // OnDisable. FixedUpdate entries are filtered out so that the list does not depend on how
        // many fixed steps the frame delta gives.
        Assert.Equal(["new.Start", "spawner.Update", "new.Update", "new.LateUpdate"], spawner.Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }
}
