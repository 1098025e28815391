using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Scene;

/// <summary>
/// Holds the active scene and the scene of nodes that survive loads. Direct loads switch at the
/// end of the frame; background loads build a step per frame and switch once allowed.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly List<SceneLoad> _backgroundLoads = [];
    private string? _pendingDirectLoad;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(engine, "Untitled") { IsLive = true };
        PersistentScene = new Scene(engine, PersistentSceneName) { IsLive = true };
    }

    public ISceneSource Source { get; set; } = new CodeSceneSource();

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Build steps a background load takes per frame.</summary>
    public int BackgroundStepsPerFrame { get; set; } = 1;

    /// <summary>Raised after a scene has taken over (its components are awake).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised just before a scene is torn down.</summary>
    public event Action<Scene>? SceneUnloading;

    public bool Exists(string sceneName) => Source.Contains(sceneName);

    /// <summary>Replaces the active scene with <paramref name="sceneName"/> at the end of this frame.</summary>
    public bool LoadScene(string sceneName)
    {
        if (!Source.Contains(sceneName))
        {
            _engine.Log.Error($"scene not found: '{sceneName}' (the current scene keeps running)");
            return false;
        }
        _pendingDirectLoad = sceneName;
        return true;
    }

    /// <summary>Starts building <paramref name="sceneName"/> in the background; null when it does not exist.</summary>
    public SceneLoad? LoadSceneAsync(string sceneName)
    {
        if (!Source.Contains(sceneName))
        {
            _engine.Log.Error($"scene not found: '{sceneName}' (the current scene keeps running)");
            return null;
        }
        var load = new SceneLoad(sceneName);
        load.Steps = Source.Build(sceneName, load.Roots).GetEnumerator();
        _backgroundLoads.Add(load);
        return load;
    }

    /// <summary>Moves the root of <paramref name="node"/> into the scene that is never unloaded.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        var root = node.Root;
        if (ReferenceEquals(root.Scene, PersistentScene)) return;
        PersistentScene.Add(root);
    }

    /// <summary>Loads a scene at once (boot and tests); components wake before this returns.</summary>
    public bool LoadSceneNow(string sceneName)
    {
        if (!Source.Contains(sceneName))
        {
            _engine.Log.Error($"scene not found: '{sceneName}' (the current scene keeps running)");
            return false;
        }
        var roots = new List<Node>();
        try
        {
            foreach (var _ in Source.Build(sceneName, roots)) { }
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"scene '{sceneName}' failed to load: {ex.Message}");
            return false;
        }
        SwitchTo(sceneName, roots);
        return true;
    }

    /// <summary>End-of-frame work: background steps, then a pending switch.</summary>
    internal void EndOfFrame()
    {
        for (var i = 0; i < _backgroundLoads.Count; i++)
        {
            var load = _backgroundLoads[i];
            if (!Advance(load)) continue;
            _backgroundLoads.RemoveAt(i);
            i--;
        }

        if (_pendingDirectLoad is { } name)
        {
            _pendingDirectLoad = null;
            LoadSceneNow(name);
        }
    }

    // Returns true when the load is finished (switched or failed).
    private bool Advance(SceneLoad load)
    {
        if (!load.BuildFinished)
        {
            if (!load.Prepared)
            {
                load.Prepared = true;
                _engine.PrepareForSceneLoad();
            }
            for (var s = 0; s < BackgroundStepsPerFrame; s++)
            {
                bool more;
                try
                {
                    more = load.Steps!.MoveNext();
                }
                catch (Exception ex)
                {
                    load.Error = ex.Message;
                    load.IsDone = true;
                    _engine.Log.Error($"scene '{load.SceneName}' failed to load: {ex.Message}");
                    return true;
                }
                if (!more)
                {
                    load.BuildFinished = true;
                    load.Progress = 0.9f;
                    break;
                }
                load.Progress = Math.Clamp(load.Steps!.Current, 0f, 1f) * 0.9f;
            }
            return false;
        }

        if (!load.AllowSceneActivation) return false;
        if (!load.SeenAllowed)
        {
            load.SeenAllowed = true;
            return false;
        }
        SwitchTo(load.SceneName, load.Roots);
        load.Progress = 1f;
        load.IsDone = true;
        return true;
    }

    private void SwitchTo(string sceneName, List<Node> roots)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        foreach (var root in old.Roots.ToArray()) root.DestroyImmediate();
        old.IsLive = false;

        var scene = new Scene(_engine, sceneName);
        ActiveScene = scene;
        // Every node exists before any component wakes, so Awake can find the others.
        foreach (var root in roots) scene.Add(root);
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray()) root.RefreshActivation();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>First component of type T on an active node of a live scene (depth first).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.Roots)
                root.CollectInChildren(list);
        return [.. list];
    }

    /// <summary>Finds a node by absolute path in the active scene, then in the persistent one.</summary>
    public Node? FindNode(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);

    /// <summary>First active node with the given name in the live scenes.</summary>
    public Node? FindByName(string name)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy) continue;
                if (root.Name == name) return root;
                var found = FindActive(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static Node? FindActive(Node node, string name)
    {
        foreach (var c in node.Children)
        {
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var deep = FindActive(c, name);
            if (deep is not null) return deep;
        }
        return null;
    }

    private Scene[] _liveScenes = new Scene[2];

    private Scene[] LiveScenes()
    {
        _liveScenes[0] = ActiveScene;
        _liveScenes[1] = PersistentScene;
        return _liveScenes;
    }
}
