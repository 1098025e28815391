using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Rendering.Gpu;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class DrawBatchesTests
{
    // A 720-pixel-high view with a 60 degree field: a 5 cm box's bounds cover a radius of about 0.27 px at 100 m, 2.7 px at 10 m.
    private static readonly Matrix4x4 Projection = ViewMath.Perspective(60f, 16f / 9f, 0.1f, 1000f);
    private static readonly float PixelScale = Projection.M22 * 720 * 0.5f;

    [Theory]
    [InlineData(0.05f, 100f, false)]
    [InlineData(0.05f, 10f, true)]
    [InlineData(2f, 100f, true)]
    public void Props_too_small_to_cover_a_pixel_are_left_out_of_the_eye_pass(float size, float distance, bool drawn)
    {
        var host = new HeadlessHost();
        var node = new Node("Prop") { LocalPosition = new Vector3(0, 0, distance) };
        node.AddComponent(new MeshFilter { shape = MeshShape.Box, size = new Vector3(size) });
        node.AddComponent(new MeshRenderer { material = new Material(Color.White) });
        host.Add(node);
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var batches = new DrawBatches();

        batches.Build(host.Engine.Rendering, Vector3.Zero, new Frustum(view * Projection), null, PixelScale);
        Assert.Equal(drawn ? 1 : 0, batches.Opaque.Count);

        // Without a pixel scale nothing is culled by size.
        batches.Build(host.Engine.Rendering, Vector3.Zero, new Frustum(view * Projection), null);
        Assert.Single(batches.Opaque);
    }

    private static readonly Material Steel = new(Color.White, "steel");

    private static Node Prop(HeadlessHost host, Vector3 position, MeshFilter filter, Material material, bool castShadows = true)
    {
        var node = new Node("Prop") { LocalPosition = position };
        node.AddComponent(filter);
        node.AddComponent(new MeshRenderer { material = material, castShadows = castShadows });
        host.Add(node);
        return node;
    }

    private static Frustum EyeLookingForward() => new(ViewMath.View(Vector3.Zero, Quaternion.Identity) * Projection);

    [Fact]
    public void Boxes_and_untextured_cylinders_of_any_size_share_a_draw_per_material()
    {
        var host = new HeadlessHost();
        Prop(host, new Vector3(-2, 0, 10), new MeshFilter { shape = MeshShape.Box, size = new Vector3(1, 2, 3) }, Steel);
        Prop(host, new Vector3(2, 0, 10), new MeshFilter { shape = MeshShape.Box, size = new Vector3(0.5f, 0.5f, 4) }, Steel);
        Prop(host, new Vector3(0, 2, 10), new MeshFilter { shape = MeshShape.Cylinder, radius = 0.2f, height = 3f, segments = 12 }, Steel);
        Prop(host, new Vector3(0, -2, 10), new MeshFilter { shape = MeshShape.Cylinder, radius = 0.6f, height = 1f, segments = 12 }, Steel);
        // A cylinder's coordinates stretch with its measures: a textured one keeps its own mesh.
        var textured = new Material(Color.White, "textured") { texture = TextureData.Checker(8, 2, Color.White, Color.Black) };
        var own = Prop(host, new Vector3(0, 0, 12), new MeshFilter { shape = MeshShape.Cylinder, radius = 0.6f, height = 1f, segments = 12 }, textured);
        var batches = new DrawBatches();

        batches.Build(host.Engine.Rendering, Vector3.Zero, EyeLookingForward(), null);

        Assert.Equal(3, batches.Opaque.Count);
        var boxes = batches.Opaque.Single(b => b.Mesh.Name == "box");
        Assert.Equal(2, boxes.Count);
        // Each instance stretches the unit box back to its own size.
        var corner = Vector3.Transform(new Vector3(0.5f), Matrix4x4.Transpose(boxes.Transforms[0]));
        Assert.Contains(corner, new[] { new Vector3(-1.5f, 1f, 11.5f), new Vector3(2.25f, 0.25f, 12f) });
        Assert.Equal(2, batches.Opaque.Single(b => b.Mesh.Name == "cylinder" && b.Material == Steel).Count);
        Assert.Same(own.GetComponent<MeshRenderer>()!.Mesh, batches.Opaque.Single(b => b.Material == textured).Mesh);
    }

    [Fact]
    public void An_edited_generated_mesh_is_drawn_as_itself()
    {
        var host = new HeadlessHost();
        var node = Prop(host, new Vector3(0, 0, 10), new MeshFilter { shape = MeshShape.Box, size = new Vector3(1, 2, 3) }, Steel);
        var mesh = node.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.NotNull(mesh.UnitForm);

        mesh.Vertices[0] += Vector3.UnitY;
        mesh.MarkChanged();
        var batches = new DrawBatches();
        batches.Build(host.Engine.Rendering, Vector3.Zero, EyeLookingForward(), null);

        Assert.Null(mesh.UnitForm);
        Assert.Same(mesh, batches.Opaque.Single().Mesh);
    }

    // The eye at the origin looks along +Z; a caster stands 20 m behind it, out of view. The sun's
    // box covers everything, so only the direction of the shadow decides.
    [Theory]
    [InlineData(1f, true)]   // light travelling forward: the shadow falls into the view
    [InlineData(-1f, false)] // light travelling backward: the shadow falls away behind the eye
    public void A_caster_out_of_view_is_drawn_into_the_shadow_map_only_when_its_shadow_can_reach_the_view(float sunZ, bool casts)
    {
        var host = new HeadlessHost();
        Prop(host, new Vector3(0, 1, -20), new MeshFilter { shape = MeshShape.Box, size = new Vector3(2) }, Steel);
        var sunBox = new Frustum(ViewMath.View(new Vector3(0, 0, -500), Quaternion.Identity) * ViewMath.Orthographic(500f, 500f, 0.1f, 1000f));
        var sweep = Vector3.Normalize(new Vector3(0, -0.3f, sunZ)) * 60f;
        var batches = new DrawBatches();

        batches.Build(host.Engine.Rendering, Vector3.Zero, EyeLookingForward(), sunBox, 0f, sweep);

        Assert.Empty(batches.Opaque);
        Assert.Equal(casts ? 1 : 0, batches.ShadowCasters.Count);
    }
}
