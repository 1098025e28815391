using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// The first Jitter step costs tens of milliseconds of compilation. The first physics world of the
/// process (created while a scene loads) first runs a few steps of a scratch scene with every kind
/// of collider, a trigger, a rope and queries, so the game's first frames do not stall.
/// </summary>
internal static class PhysicsWarmUp
{
    private static int _state;

    public static void EnsureWarm(Logging.Log log)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) return;
        try
        {
            Run();
        }
        catch (Exception ex)
        {
            // Only an optimisation: the game goes on (the same fault would show again in the real scene).
            log.Warn($"physics warm-up failed: {ex.GetType().Name}: {ex.Message}");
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
