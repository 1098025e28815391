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
}
