/*
 * Covers scene switching: when a requested load takes effect, what order teardown and waking
 * follow, which nodes survive, and what happens when a load cannot succeed. The tests start from a
 * host with Menu loaded and Yard available, and recorders write labelled calls to a shared list.
 * LoadScene queues the switch for the end of the frame, while LoadSceneNow performs it inside the
 * call. In the failure cases the list must show Menu updating as before, with no teardown calls.
 */
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Scene;

public class SceneManagerTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls = [];
        public string Label = "";
        public string? LoadInUpdate;

        protected internal override void Awake() => Calls.Add(Label + "Awake");
        protected internal override void OnEnable() => Calls.Add(Label + "OnEnable");
        protected internal override void Start() => Calls.Add(Label + "Start");
        /// <summary>
        /// Can ask for a load from inside the walk. The request is cleared first so that it is made
        /// once, and the entry added afterwards records which scene is active after LoadScene has
        /// returned.
        /// </summary>
        protected internal override void Update()
        {
            Calls.Add(Label + "Update");
            if (LoadInUpdate is not { } scene) return;
            LoadInUpdate = null;
            Engine!.Scenes.LoadScene(scene);
            Calls.Add(Label + "(still in " + Engine.Scenes.ActiveScene.Name + ")");
        }
        protected internal override void OnDisable() => Calls.Add(Label + "OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Label + "OnDestroy");
    }

    /// <summary>
    /// Menu is awake but not started when this returns, and its Awake and OnEnable are already in
    /// the list. Tests that compare the list therefore run a frame and clear it first.
    /// </summary>
    private static (HeadlessHost Host, List<string> Calls) TwoScenes()
    {
        var calls = new List<string>();
        var source = new CodeSceneSource()
            .Add("Menu", roots => roots.Add(Root("Menu", calls, "menu.")))
            .Add("Yard", roots =>
            {
                roots.Add(Root("Yard", calls, "yard."));
                var level = Root("Level1", calls, "level1.");
                // Switched off before it joins the roots, so loading Yard must not wake it.
                level.SetActive(false);
                roots.Add(level);
            });
        var host = new HeadlessHost(source);
        Assert.True(host.Engine.Scenes.LoadSceneNow("Menu"));
        return (host, calls);
    }

    private static Node Root(string name, List<string> calls, string label)
    {
        var n = new Node(name);
        n.AddComponent(new Recorder { Calls = calls, Label = label });
        return n;
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_switches_at_its_end_old_scene_down_before_the_new_one_wakes()
    {
        var (host, calls) = TwoScenes();
        host.Frame();
        var unloading = new List<string>();
        host.Engine.Scenes.SceneUnloading += s => unloading.Add(s.Name);
        // Writes to the same list as the recorders, which places the event after the new scene's
        // OnEnable.
        host.Engine.Scenes.SceneLoaded += s => calls.Add("loaded " + s.Name);
        host.Engine.Scenes.FindNode("/Menu")!.GetComponent<Recorder>()!.LoadInUpdate = "Yard";
        calls.Clear();

        host.Frame();
        Assert.Equal(["menu.Update", "menu.(still in Menu)", "menu.OnDisable", "menu.OnDestroy", "yard.Awake", "yard.OnEnable", "loaded Yard"], calls);
        Assert.Equal(["Menu"], unloading);
        Assert.Equal("Yard", host.Engine.Scenes.ActiveScene.Name);
        Assert.Null(host.Engine.Scenes.FindNode("/Menu"));

        calls.Clear();
        host.Frame();
        Assert.Equal(["yard.Start", "yard.Update"], calls);

        // The inactive level root wakes only when switched on, after the load.
        host.Engine.Scenes.FindNode("/Level1")!.SetActive(true);
        host.Frame();
        // The list was not cleared, so it opens with the two calls of the previous frame. Level1
        // gets its Start ahead of yard's Update, then takes its turn in the walk.
        Assert.Equal(["yard.Start", "yard.Update", "level1.Awake", "level1.OnEnable", "level1.Start", "yard.Update", "level1.Update"], calls);
    }

    [Fact]
    public void A_node_marked_to_survive_keeps_running_through_loads_without_teardown_calls()
    {
        var (host, calls) = TwoScenes();
        var keeper = new Node("Sdk");
        var child = new Node("Service");
        child.SetParent(keeper, false);
        // Has a list of its own, so calls from the loaded scenes cannot mix with it.
        var rec = child.AddComponent(new Recorder { Calls = [], Label = "sdk." }) as Recorder;
        host.Add(keeper);
        host.Engine.Scenes.DontDestroyOnLoad(child); // its root moves, with the whole subtree
        host.Frame();

        Assert.True(host.Engine.Scenes.LoadSceneNow("Yard"));
        Assert.True(host.Engine.Scenes.LoadSceneNow("Menu"));
        host.Frame();

        // Two frames give two Updates but one Start. A repeated Awake, an OnDisable or an
        // OnDestroy in either load would show up here.
        Assert.Equal(["sdk.Awake", "sdk.OnEnable", "sdk.Start", "sdk.Update", "sdk.Update"], rec!.Calls);
        Assert.Same(host.Engine.Scenes.PersistentScene, keeper.Scene);
        Assert.Same(child, host.Engine.Scenes.FindNode("/Sdk/Service"));
        Assert.Same(rec, host.Engine.Scenes.FindObjectsOfType<Recorder>().Single(r => r.Label == "sdk."));
        // Proves that the loads did tear down Menu, so the keeper's silence means something.
        Assert.Contains("menu.OnDestroy", calls);
    }

    [Theory]
    [InlineData("LoadScene")]
    [InlineData("LoadSceneNow")]
    [InlineData("LoadSceneAsync")]
    public void A_scene_that_does_not_exist_is_logged_and_the_current_scene_keeps_running(string how)
    {
        var (host, calls) = TwoScenes();
        var scenes = host.Engine.Scenes;
        host.Frame();
        calls.Clear();

        // The three calls report refusal differently: the first two return false, the async one
        // returns null. Reducing them to one flag lets the cases share their checks.
        var accepted = how switch
        {
            "LoadScene" => scenes.LoadScene("Yrad"),
            "LoadSceneNow" => scenes.LoadSceneNow("Yrad"),
            _ => scenes.LoadSceneAsync("Yrad") is not null,
        };
        host.Frames(3);

        Assert.False(accepted);
        // Compares the whole log: one request gives one line, even after three more frames.
        Assert.Equal(["scene not found: 'Yrad' (the current scene keeps running)"], host.LogLines);
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.Equal(["menu.Update", "menu.Update", "menu.Update"], calls);
    }

    [Fact]
    public void A_scene_whose_build_fails_is_logged_and_the_current_scene_keeps_running()
    {
        var (host, calls) = TwoScenes();
        var source = (CodeSceneSource)host.Engine.Scenes.Source;
        // Throws after adding a root, so the test can check that a half-built scene leaves nothing
        // behind.
        source.Add("Broken", roots =>
        {
            roots.Add(new Node("Half"));
            throw new InvalidOperationException("bad crane");
        });
        host.Frame();
        calls.Clear();

        // Accepted because the name is known; the builder fails later, when the queued load runs.
        // Menu gets no teardown calls, so the new scene has to be built before the old one is
        // taken down.
        Assert.True(host.Engine.Scenes.LoadScene("Broken"));
        host.Frames(2);

        Assert.Contains("scene 'Broken' failed to load: bad crane", host.LogLines);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(["menu.Update", "menu.Update"], calls);
        Assert.Null(host.Engine.Scenes.FindNode("/Half"));
    }
}
