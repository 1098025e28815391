using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// The first Jitter step costs tens of milliseconds of compilation. The first physics world of the
/// process first runs a few steps of a scratch scene with every kind of collider, a trigger, a rope
/// and queries, so the game's first frames do not stall. The game starts that on a worker thread
/// at boot (<see cref="Begin"/>), so the splash and the level load do not wait for it; the first
/// world waits only for what is left. Engines are independent of each other, so the scratch engine
/// may run beside the game's.
/// </summary>
internal static class PhysicsWarmUp
{
    private static readonly object Gate = new();
    private static Task<Exception?>? _run;
    private static int _reported;

    // Set on the thread running the scratch scene, whose own world must not wait for itself.
    [ThreadStatic] private static bool _warming;

    /// <summary>Starts the warm-up on a worker thread unless it has started already.</summary>
    public static void Begin()
    {
        lock (Gate) _run ??= Task.Run(RunCaught);
    }

    /// <summary>Returns once the warm-up has run (running it here if nothing started it); a failure is logged once.</summary>
    public static void EnsureWarm(Logging.Log log)
    {
        if (_warming) return;
        Task<Exception?> run;
        var here = false;
        lock (Gate)
        {
            if (_run is null)
            {
                _run = new Task<Exception?>(RunCaught);
                here = true;
            }
            run = _run;
        }
        if (here) run.RunSynchronously();
        // Only an optimisation: the game goes on (the same fault would show again in the real scene).
        if (run.Result is { } ex && Interlocked.Exchange(ref _reported, 1) == 0)
            log.Warn($"physics warm-up failed: {ex.GetType().Name}: {ex.Message}");
    }

    private static Exception? RunCaught()
    {
        _warming = true;
        try
        {
            Run();
            return null;
        }
        catch (Exception ex)
        {
            return ex;
        }
        finally
        {
            _warming = false;
        }
    }

    private static void Run()
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        var ground = new Node("ground") { IsStatic = true };
        ground.AddComponent(new BoxCollider { size = new Vector3(20f, 1f, 20f), center = new Vector3(0f, -0.5f, 0f) });
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.SetHeights(2, 2, [0f, 0f, 0f, 0f], new Vector3(4f, 1f, 4f));
        scene.Add(ground);
        var zone = new Node("zone");
        zone.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4f, 4f, 4f) });
        scene.Add(zone);
        AddBody(scene, new BoxCollider(), new Vector3(0f, 1f, 0f));
        AddBody(scene, new SphereCollider(), new Vector3(1.5f, 1f, 0f));
        AddBody(scene, new CapsuleCollider(), new Vector3(-1.5f, 1.5f, 0f));
        AddBody(scene, new CylinderCollider { direction = 0 }, new Vector3(0f, 1f, 1.5f));
        AddBody(scene, new MeshCollider
        {
            convex = true,
            vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)],
        }, new Vector3(0f, 1f, -1.5f));
        var anchor = new Node("anchor");
        anchor.Position = new Vector3(3f, 4f, 0f);
        var hook = new Node("hook");
        hook.Position = new Vector3(3f, 2f, 0f);
        hook.AddComponent<SphereCollider>();
        scene.Add(hook);
        anchor.AddComponent(new Rope { hook = hook, extensibleLength = 2f });
        scene.Add(anchor);
        var walker = new Node("walker");
        walker.Position = new Vector3(-3f, 1.2f, 0f);
        var cc = walker.AddComponent<CharacterController>();
        scene.Add(walker);
        for (var i = 0; i < 8; i++)
        {
            anchor.Position += new Vector3(0.02f, 0f, 0f);
            cc.Move(new Vector3(0.05f, -0.1f, 0f));
            engine.RunFrame(0.02f);
        }
        engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _);
        engine.Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.2f, -Vector3.UnitY, out _);
        engine.Physics.Dispose();
    }

    private static void AddBody(Scene.Scene scene, Collider collider, Vector3 position)
    {
        var n = new Node(collider.GetType().Name) { Position = position };
        n.AddComponent(collider);
        n.AddComponent<RigidBody>();
        scene.Add(n);
    }
}
