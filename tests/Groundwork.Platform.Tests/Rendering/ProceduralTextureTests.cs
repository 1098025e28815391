/*
 * Covers how ProceduralTexture paints a texture and hands it to the MeshRenderer on its node.
 * Build completes the node before adding it to the host, and the tests read materials and log
 * lines straight afterwards, without running a frame. Unusable settings are expected to end in one
 * log line that names the node, not in an exception.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class ProceduralTextureTests
{
    private static (HeadlessHost Host, MeshRenderer Renderer, ProceduralTexture Texture) Build(ProceduralTexture texture, int materials = 2, bool renderer = true)
    {
        var host = new HeadlessHost();
        var node = new Node("Crate");
        node.AddComponent(new MeshFilter { shape = MeshShape.Box });
        MeshRenderer? r = null;
        if (renderer)
        {
            r = (MeshRenderer)node.AddComponent(new MeshRenderer
            {
                materials = [.. Enumerable.Range(0, materials).Select(i => new Material(Color.White, $"m{i}"))],
            });
        }
        node.AddComponent(texture);
        host.Add(node);
        // The renderer is null here when the caller asked for none; the test that does so discards
        // it.
        return (host, r!, texture);
    }

    [Fact]
    public void Every_material_of_the_renderer_gets_the_painted_texture_and_tiling()
    {
        var black = Color.Black;
        var (host, renderer, texture) = Build(new ProceduralTexture { size = 8, cells = 2, colorA = Color.White, colorB = black, tiling = new Vector2(3, 2) });

        Assert.Empty(host.LogLines);
        Assert.All(renderer.materials, m =>
        {
            // The same object, not a copy with equal pixels, so the materials share one texture.
            Assert.Same(texture.texture, m.texture);
            Assert.Equal(new Vector2(3, 2), m.tiling);
        });
        // Two by two squares of four pixels: white at the top left, black beside it.
        Assert.Equal(Color.White, texture.texture!.GetPixel(0, 0));
        Assert.Equal(black, texture.texture.GetPixel(4, 0));
        Assert.Equal(Color.White, texture.texture.GetPixel(4, 4));
    }

    /// <summary>
    /// The first two rows fail on the size alone. The last two have a size within range and fail on
    /// the cells: 64 pixels do not divide evenly into 10, and 0 leaves nothing to paint.
    /// </summary>
    [Theory]
    [InlineData(TexturePattern.Checker, 0, 4, "size 0 is outside 1..2048")]
    [InlineData(TexturePattern.Noise, 100000, 4, "size 100000 is outside 1..2048")]
    [InlineData(TexturePattern.Noise, 64, 10, "Noise of size 64 with 10 cells")]
    [InlineData(TexturePattern.Checker, 64, 0, "Checker of size 64 with 0 cells")]
    public void Bad_measures_are_logged_and_leave_the_material_untextured(TexturePattern pattern, int size, int cells, string expected)
    {
        var (host, renderer, _) = Build(new ProceduralTexture { pattern = pattern, size = size, cells = cells });

        var line = Assert.Single(host.LogLines);
        Assert.StartsWith("ProceduralTexture on '/Crate': ", line);
        Assert.Contains(expected, line);
        Assert.All(renderer.materials, m => Assert.Null(m.texture));
    }

    [Fact]
    public void Without_a_mesh_renderer_it_says_so()
    {
        var (host, _, _) = Build(new ProceduralTexture(), renderer: false);
        // Comparing the whole list also rules out a second message.
        Assert.Equal(["ProceduralTexture on '/Crate': the node has no MeshRenderer to texture"], host.LogLines);
    }
}
