using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

/// <summary>
/// A yard of static props in code for the merging tests: a static root holding boxes, cylinders
/// of a few shared materials in many sizes (so each is its own mesh), turned, scaled (one
/// mirrored) and spread over several merge cells; a row of identical cones (left instanced); and
/// a machine that is not static; under an orbit camera.
/// </summary>
public static class StaticYardScene
{
    public const string Name = "StaticYard";
    public static readonly Material Concrete = new(new Color(0.62f, 0.6f, 0.56f), "concrete");
    public static readonly Material Timber = new(new Color(0.55f, 0.38f, 0.2f), "timber");
    public static readonly Material Warning = new(new Color(0.95f, 0.7f, 0.1f), "warning") { emissive = new Color(0.1f, 0.05f, 0f) };

    public static Node Yard(Engine engine) => engine.Scenes.ActiveScene.Find("/Yard")!;

    public static void Build(List<Node> roots)
    {
        var lighting = new Node("Lighting");
        lighting.AddComponent<SceneLighting>();
        roots.Add(lighting);

        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.targetOffset = new Vector3(0f, 1f, 0f);
        orbit.distance = 60f;
        orbit.yaw = 35f;
        orbit.pitch = 28f;
        roots.Add(camera);

        var yard = new Node("Yard") { IsStatic = true };
        roots.Add(yard);
        Prop(yard, "Slab", MeshShape.Box, Concrete, new Vector3(0, -0.25f, 0), 0f, new Vector3(90, 0.5f, 90), 1f);
        var k = 0;
        for (var x = -40; x <= 40; x += 8)
        for (var z = -40; z <= 40; z += 10)
        {
            var material = (k % 3) switch { 0 => Concrete, 1 => Timber, _ => Warning };
            var shape = (k % 3) switch { 0 => MeshShape.Box, 1 => MeshShape.Cylinder, _ => MeshShape.Sphere };
            var scale = new Vector3(1f + k % 3 * 0.5f, 1f + k % 2, k == 7 ? -1.2f : 1f);
            Prop(yard, "Prop" + k, shape, material, new Vector3(x, 0.5f, z), k * 17f, scale, 0.5f + k * 0.02f);
            k++;
        }
        for (var i = 0; i < 6; i++)
            Prop(yard, "Cone" + i, MeshShape.Cone, Warning, new Vector3(-6 + i * 2.5f, 0, -4), 0f, Vector3.One, 0.4f);

        var machine = new Node("Machine");
        roots.Add(machine);
        Prop(machine, "Body", MeshShape.Box, Warning, new Vector3(3, 1, 3), 20f, new Vector3(3, 2, 5), 1f);
    }

    private static void Prop(Node parent, string name, MeshShape shape, Material material, Vector3 position, float yaw, Vector3 scale, float measure)
    {
        var node = new Node(name);
        node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = position;
        node.LocalEulerAngles = new Vector3(0, yaw, 0);
        node.LocalScale = scale;
        node.AddComponent(new MeshFilter { shape = shape, segments = 16, size = new Vector3(measure * 2), radius = measure });
        node.AddComponent(new MeshRenderer { material = material });
    }
}
