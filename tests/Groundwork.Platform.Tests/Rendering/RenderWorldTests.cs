/*
 * Pins down rules of the rendering layer that need no window, from overlay order and mesh sharing
 * to terrain heights and colour text. Tests that involve nodes build them on a HeadlessHost and
 * read the render world or the components; the others use an Engine, a Material or a Color
 * directly. No frame is run in between, so a change has to show in the very next read.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class RenderWorldTests
{
    private sealed class Pass(int order, List<string> log, string name) : IOverlayPass
    {
        public int SortingOrder => order;
        public void Draw(int width, int height) => log.Add(name);
    }

    [Fact]
    public void Overlay_passes_run_by_sorting_order_keeping_adding_order_for_ties()
    {
        var world = new Engine().Rendering;
        var log = new List<string>();
        world.AddOverlay(new Pass(100, log, "ads"));
        world.AddOverlay(new Pass(0, log, "hud"));
        world.AddOverlay(new Pass(0, log, "pause"));
        world.AddOverlay(new Pass(-5, log, "background"));
        // The orders come in as 100, 0, 0, -5; sorting must leave hud before pause, which an
        // unstable sort would not promise.
        foreach (var p in world.Overlays) p.Draw(1, 1);
        Assert.Equal(["background", "hud", "pause", "ads"], log);
    }

    [Fact]
    public void Renderers_are_drawn_only_while_enabled_and_active()
    {
        var host = new HeadlessHost();
        var node = new Node("Crate");
        node.AddComponent<MeshFilter>().shape = MeshShape.Box;
        var renderer = node.AddComponent<MeshRenderer>();
        host.Add(node);
        var world = host.Engine.Rendering;
        Assert.Equal(1, world.Renderers.Length);
        renderer.Enabled = false;
        Assert.Equal(0, world.Renderers.Length);
        renderer.Enabled = true;
        // The renderer's own Enabled flag is true again here, so the node's state alone has to
        // take it off the list.
        node.SetActive(false);
        Assert.Equal(0, world.Renderers.Length);
    }

    [Fact]
    public void Identical_primitives_share_one_mesh_so_they_batch()
    {
        var host = new HeadlessHost();
        MeshFilter Box(Vector3 size)
        {
            var n = new Node("Box");
            var f = n.AddComponent<MeshFilter>();
            f.shape = MeshShape.Box;
            f.size = size;
            f.radius = size.X; // not a box measure: must not split the cache
            host.Add(n);
            return f;
        }
        var a = Box(Vector3.One);
        var b = Box(Vector3.One);
        var c = Box(new Vector3(2, 1, 1));
        Assert.Same(a.mesh, b.mesh);
        Assert.NotSame(a.mesh, c.mesh);
    }

    [Fact]
    public void A_shape_that_cannot_be_built_is_logged_once_and_draws_nothing()
    {
        var host = new HeadlessHost();
        var node = new Node("Boom");
        var filter = node.AddComponent<MeshFilter>();
        filter.shape = MeshShape.Extrusion;
        filter.outline = [new(0, 0), new(1, 0)];
        node.AddComponent<MeshRenderer>();
        host.Add(node);
        Assert.Null(filter.mesh);
        Assert.Null(node.GetComponent<MeshRenderer>()!.Mesh);
        // The mesh has been asked for through the filter and through the renderer by now, yet one
        // line is expected, so a failure must not be reported on each read.
        Assert.Single(host.LogLines, l => l.StartsWith("MeshFilter on '/Boom': Extrusion cannot be built") && l.Contains("at least 3 points"));
    }

    [Fact]
    public void Material_alpha_decides_the_transparent_pass()
    {
        var m = new Material(Color.Parse("#3366FF"));
        Assert.False(m.IsTransparent);
        m.alpha = 0.5f;
        Assert.True(m.IsTransparent);
        Assert.Equal(0.5f, m.color.A);
    }

    [Fact]
    public void Terrain_gives_its_node_a_mesh_and_answers_world_heights()
    {
        var host = new HeadlessHost();
        var node = new Node("Ground") { LocalPosition = new Vector3(100, 5, 0) };
        // A 3 by 3 grid with 2-unit cells spans 4 units around the node, x from 98 to 102, with
        // the peak of 1 in the middle. At the node's own position the world height is 5 + 1 = 6; x
        // = 0 lies outside the grid, so sampling returns false.
        var terrain = new Terrain { columns = 3, rows = 3, cellSize = 2f, heights = [0, 0, 0, 0, 1, 0, 0, 0, 0] };
        node.AddComponent(terrain);
        host.Add(node);
        Assert.Equal(9, node.GetComponent<MeshFilter>()!.mesh!.VertexCount);
        Assert.True(terrain.TrySampleHeight(100, 0, out var y));
        Assert.Equal(6f, y, 1e-5f);
        Assert.False(terrain.TrySampleHeight(0, 0, out _));
    }

    [Fact]
    public void Screen_size_changes_are_announced_once()
    {
        var engine = new Engine();
        var seen = new List<(int, int)>();
        engine.ScreenResized += (w, h) => seen.Add((w, h));
        // The first size is taken as the starting point, without an event. After that a repeat is
        // no change, and 0 by 0 is ignored, which leaves ScreenWidth at 1920.
        engine.SetScreenSize(1280, 720);
        engine.SetScreenSize(1920, 1080);
        engine.SetScreenSize(1920, 1080);
        engine.SetScreenSize(0, 0); // minimised
        Assert.Equal([(1920, 1080)], seen);
        Assert.Equal(1920, engine.ScreenWidth);
    }

    /// <summary>
    /// Each pair of hex digits is divided by 255: 0x33 is 51, which gives 0.2. Without a fourth
    /// pair alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    public void Colours_parse_from_hex(string text, float r, float g, float b, float a)
    {
        var c = Color.Parse(text);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(c, Color.Parse(c.ToHex()));
    }

    /// <summary>
    /// The first four rows are a missing hash, four digits, letters beyond F and ten digits.
    /// </summary>
    [Theory]
    [InlineData("FF0000")]
    [InlineData("#FF00")]
    [InlineData("#GG0000")]
    [InlineData("#FF0000FF00")]
    [InlineData("")]
    public void Bad_colours_are_refused_naming_the_text(string text)
    {
        var ex = Assert.Throws<FormatException>(() => Color.Parse(text));
        Assert.Contains($"'{text}'", ex.Message);
    }
}
