/*
 * Assembles a fixed node tree from constants. Build appends five roots to the caller's list:
 * lighting, camera and the trees returned by Ground, Props and Effects. Props makes its shapes
 * through Add, which gives each a node with a MeshFilter and a MeshRenderer, while Ground computes
 * a height grid for a Terrain. Running and drawing the nodes is left to whoever takes the list.
 * The public colours are the ones given to the laser, the marker and the beacon.
 */
using System.Numerics;
using Groundwork.Platform.Markers;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

/// <summary>
/// A scene built in code that uses every kind of drawing: terrain, each generated mesh, an
/// extruded bevelled boom, a transparent and an emissive material, a line, particles and a
/// heads-up marker, under an orbit camera. Window tests, the game's screenshot rig and the render
/// benchmark draw it (the latter two link this file); the game itself never does.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    public static readonly Color LineColor = new(1f, 0.45f, 0.05f);
    public static readonly Color MarkerColor = new(0.1f, 0.85f, 0.3f);
    public static readonly Color BeaconEmission = new(1f, 0.15f, 0.1f);

    /// <summary>Builds the scene's roots (a camera, lighting, ground, props, effects).</summary>
    public static void Build(List<Node> roots)
    {
        var lighting = new Node("Lighting");
        lighting.AddComponent<SceneLighting>();
        roots.Add(lighting);

        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.targetOffset = new Vector3(0f, 1f, 0f);
        orbit.distance = 17f;
        orbit.yaw = 28f;
        orbit.pitch = 24f;
        roots.Add(camera);

        roots.Add(Ground());
        roots.Add(Props());
        roots.Add(Effects());
    }

    private static Node Ground()
    {
        // 65 samples a side make 64 cells of 2 units, a square 128 units wide.
        const int n = 65;
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            // Distances are in cells from 32.5, halfway between samples 32 and 33, so the flat
            // disc lies half a cell off the middle sample.
            var dx = x - n / 2f;
            var dz = z - n / 2f;
            var r = MathF.Sqrt(dx * dx + dz * dz);
            // Flat work area in the middle, rolling banks around it.
            var hills = 1.4f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.8f * MathF.Sin((x + z) * 0.11f);
            // Up to 9 cells (18 units) out the first factor is 0 and the height is -0.05. It then
            // grows by 0.1 per cell: at 19 cells it is 1 and the height is hills + 1.6 - 0.05.
            // Hills can fall to about -2.2, so a bank may also dip below the work area. Samples
            // with the same z lie side by side in the array.
            heights[z * n + x] = MathF.Max(0f, r - 9f) / 10f * (hills + 1.6f) - 0.05f;
        }
        var ground = new Node("Ground") { IsStatic = true };
        var terrain = ground.AddComponent<Terrain>();
        terrain.columns = n;
        terrain.rows = n;
        terrain.cellSize = 2f;
        terrain.heights = heights;
        ground.AddComponent<MeshRenderer>().material = new Material(new Color(0.50f, 0.56f, 0.33f), "grass")
        {
            texture = TextureData.Noise(128, 8, new Color(0.82f, 0.86f, 0.78f), new Color(1f, 1f, 0.92f), seed: 5),
            tiling = new Vector2(24f, 24f),
        };
        return ground;
    }

    private static Node Props()
    {
        var props = new Node("Props");
        var concrete = new Material(new Color(0.66f, 0.64f, 0.60f), "concrete")
        {
            texture = TextureData.Noise(64, 16, new Color(0.88f, 0.88f, 0.86f), new Color(1f, 1f, 0.98f), seed: 9),
            tiling = new Vector2(3.5f, 2.5f),
        };
        var yellow = new Material(new Color(0.95f, 0.68f, 0.08f), "machine yellow");
        var steel = new Material(new Color(0.45f, 0.47f, 0.50f), "steel");
        var dark = new Material(new Color(0.16f, 0.16f, 0.18f), "rubber");

        // At 0.01 the pad lies 0.06 above the flat ground at -0.05, so the two surfaces do not
        // compete for the same depth.
        Add(props, "Pad", MeshShape.Plane, concrete, new Vector3(0f, 0.01f, 0f), f => f.size = new Vector3(14f, 1f, 10f), segments: 1);
        // Half the height as Y (1.5 / 2 = 0.75) stands the crate on y = 0; the drum and the
        // boulder follow the same rule. Add returns the node, so it can be turned afterwards.
        Add(props, "Crate", MeshShape.Box, yellow, new Vector3(-3.5f, 0.75f, 1.5f), f => f.size = new Vector3(1.5f, 1.5f, 1.5f)).LocalEulerAngles = new Vector3(0, 20, 0);
        Add(props, "Drum", MeshShape.Cylinder, steel, new Vector3(-1f, 0.8f, 3f), f => { f.radius = 0.6f; f.height = 1.6f; });
        Add(props, "Cone", MeshShape.Cone, new Material(new Color(0.95f, 0.35f, 0.05f), "traffic orange"), new Vector3(3.6f, 0.5f, -3.6f), f => { f.radius = 0.4f; f.height = 1f; });
        Add(props, "Boulder", MeshShape.Sphere, new Material(new Color(0.55f, 0.5f, 0.45f), "rock"), new Vector3(4f, 0.9f, -1.5f), f => f.radius = 0.9f);
        Add(props, "Bollard", MeshShape.Capsule, dark, new Vector3(1f, 1f, -3f), f => { f.radius = 0.3f; f.height = 1.4f; });

        var boom = Add(props, "Boom", MeshShape.Extrusion, yellow, new Vector3(0.5f, 1.6f, 0.5f), f =>
        {
            // Runs anticlockwise from the lower left; the edge from the last point back to the
            // first is implied. An extrusion needs at least 3 points.
            f.outline = [new(-3f, -0.35f), new(2.2f, -0.35f), new(3.2f, 0.2f), new(3.2f, 0.55f), new(-0.5f, 0.5f), new(-3f, 0.3f)];
            f.depth = 0.6f;
            f.bevel = 0.08f;
            f.bevelSegments = 2;
        });
        boom.LocalEulerAngles = new Vector3(0f, 90f, 12f);

        Add(props, "Glass", MeshShape.Box, new Material(new Color(0.35f, 0.6f, 0.95f, 0.4f), "glass"), new Vector3(3f, 1f, 0.8f), f => f.size = new Vector3(1.2f, 2f, 1.2f));
        // With a black base colour, what shows is the emission. The sphere rests on the crate:
        // 1.85 - 0.35 = 1.5, the crate's top.
        Add(props, "Beacon", MeshShape.Sphere, new Material(Color.Black, "beacon") { emissive = BeaconEmission }, new Vector3(-3.5f, 1.85f, 1.5f), f => f.radius = 0.35f);
        return props;
    }

    private static Node Effects()
    {
        var effects = new Node("Effects");

        var line = new Node("Laser");
        line.SetParent(effects);
        var lr = line.AddComponent<LineRenderer>();
        lr.positions = [new Vector3(-5f, 0.4f, -1.5f), new Vector3(-1.5f, 2.6f, -1f), new Vector3(1.5f, 2.6f, -1f)];
        lr.width = 0.12f;
        lr.color = LineColor;

        var dust = new Node("Dust") { LocalPosition = new Vector3(1.2f, 0.1f, 2f) };
        dust.SetParent(effects);
        // Particles leave along the node's forward, +Z, and a pitch of -90 degrees turns that
        // straight up.
        dust.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.emissionRate = 40f;
        ps.startSpeed = 1.6f;
        ps.startLifetime = 2.5f;
        ps.startSize = 0.45f;
        ps.endSizeFactor = 2.2f;
        ps.startColor = new Color(0.78f, 0.68f, 0.52f, 0.75f);
        ps.gravityModifier = -0.02f;
        ps.angle = 20f;
        ps.radius = 0.3f;
        // 40 per second living 2.5 s level off near 100, half this cap, so the cap does not cut
        // the emission short.
        ps.maxParticles = 200;

        var target = new Node("Drop Zone") { LocalPosition = new Vector3(-4.5f, 0.05f, -3f) };
        target.SetParent(effects);
        var marker = target.AddComponent<HudMarker>();
        marker.color = MarkerColor;
        marker.label = "DROP";
        marker.offset = new Vector3(0f, 1.2f, 0f);
        return effects;
    }

    private static Node Add(Node parent, string name, MeshShape shape, Material material, Vector3 position, Action<MeshFilter> shapeSetup, int segments = 24)
    {
        var node = new Node(name) { LocalPosition = position, IsStatic = true };
        // Passing false keeps LocalPosition as given, now read relative to the parent, instead of
        // recomputing it to hold the world position.
        node.SetParent(parent, false);
        var filter = node.AddComponent<MeshFilter>();
        filter.shape = shape;
        filter.segments = segments;
        // Runs after shape and segments are set, so a setup can still override them.
        shapeSetup(filter);
        node.AddComponent<MeshRenderer>().material = material;
        return node;
    }
}
