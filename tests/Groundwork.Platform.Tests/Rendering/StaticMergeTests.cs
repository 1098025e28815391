/*
 * Tests how StaticMerge joins the meshes of static renderers by material and cell, and how it lets
 * a renderer go once that changes. Yard loads the StaticYardScene, runs a frame and calls Refresh,
 * so a test begins with merging done. The tests then change a node, call Refresh again and look at
 * two things: Merged, which is null for a renderer that is in no merged mesh, and the vertex total
 * of the merged meshes.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class StaticMergeTests
{
    private static (HeadlessHost Host, StaticMerge Merge) Yard()
    {
        var host = new HeadlessHost(new CodeSceneSource().Add(StaticYardScene.Name, StaticYardScene.Build));
        Assert.True(host.Engine.Scenes.LoadSceneNow(StaticYardScene.Name));
        host.Frames(1);
        var merge = host.Engine.Rendering.StaticMerge;
        merge.Refresh();
        return (host, merge);
    }

    private static int MergedVertices(StaticMerge merge) => merge.Meshes.Sum(m => m.Mesh.VertexCount);

    private static MeshRenderer Renderer(Engine engine, string path) => engine.Scenes.ActiveScene.Find(path)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Static_props_merge_per_material_and_cell_and_the_rest_draw_on_their_own()
    {
        var (host, merge) = Yard();
        var yard = StaticYardScene.Yard(host.Engine);
        // The slab and the 11 * 9 grid props make 100; the six cones are left out.
        var props = yard.Children.Where(n => !n.Name.StartsWith("Cone", StringComparison.Ordinal)).ToList();

        Assert.Equal(props.Count, merge.MergedCount);
        Assert.Null(Renderer(host.Engine, "/Machine/Body").Merged);
        // The repeated cones stay one instanced draw.
        Assert.Null(Renderer(host.Engine, "/Yard/Cone0").Merged);
        // Every prop's vertices are in exactly one merged mesh, and no mesh mixes materials.
        Assert.Equal(props.Sum(n => n.GetComponent<MeshFilter>()!.mesh!.VertexCount), MergedVertices(merge));
        Assert.All(merge.Meshes, m => Assert.Contains(m.Material, new[] { StaticYardScene.Concrete, StaticYardScene.Timber, StaticYardScene.Warning }));
        // More than one cell for a material (so culling still has pieces), far fewer meshes than props.
        Assert.True(merge.Meshes.Count(m => m.Material == StaticYardScene.Timber) > 1);
        Assert.True(merge.Meshes.Count < props.Count / 2, $"{merge.Meshes.Count} merged meshes for {props.Count} props");
        // A merged vertex sits where the node's world matrix puts it.
        var slab = yard.Children[0];
        // Child 0 is the slab, the first prop the scene adds. Contains compares exactly, so
        // merging must arrive at the same floats as this transform.
        var corner = Vector3.Transform(slab.GetComponent<MeshFilter>()!.mesh!.Vertices[0], slab.WorldMatrix);
        Assert.Contains(merge.Meshes, m => m.Mesh.Vertices.Contains(corner));
    }

    public static TheoryData<string, Action<Node>> Changes => new()
    {
        { "moved", n => n.LocalPosition += new Vector3(0, 2, 0) },
        { "parent moved", n => n.Parent!.LocalPosition += new Vector3(1, 0, 0) },
        { "switched off", n => n.SetActive(false) },
        { "renderer disabled", n => n.GetComponent<MeshRenderer>()!.Enabled = false },
        { "destroyed", Component.Destroy },
        { "material split off", n => n.GetComponent<MeshRenderer>()!.materials = [StaticYardScene.Timber] },
        { "mesh replaced", n => n.GetComponent<MeshFilter>()!.mesh = MeshCache.Create(MeshShape.Box, Vector3.One * 3, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_static_node_that_changes_is_taken_out_of_its_merged_mesh(string change, Action<Node> apply)
    {
        var (host, merge) = Yard();
        // Child 0 is the slab, so child 5 is Prop4, a Timber cylinder because 4 % 3 = 1. The
        // "material split off" row therefore assigns Timber to it anew, and that assignment alone
        // must take it out.
        var node = StaticYardScene.Yard(host.Engine).Children[5];
        var renderer = node.GetComponent<MeshRenderer>()!;
        // Read before the change, since replacing the mesh or destroying the node would lose the
        // old count.
        var vertices = node.GetComponent<MeshFilter>()!.mesh!.VertexCount;
        var before = MergedVertices(merge);

        apply(node);
        host.Frames(1);
        merge.Refresh();

        Assert.Null(renderer.Merged);
        // The props hang below the yard, so moving the parent moves them all and nothing stays
        // merged. The other changes cost just this node's vertices.
        var others = change == "parent moved" ? 0 : before - vertices;
        if (change != "parent moved") Assert.Equal(others, MergedVertices(merge));
        else Assert.Equal(0, merge.MergedCount);
        // After being switched off, disabled or destroyed the renderer draws nothing, so no log
        // line is looked for in those cases.
        var drawnAlone = renderer.IsActiveAndEnabled && !renderer.IsDestroyed;
        if (drawnAlone)
        {
            Assert.Contains(host.LogLines, l => l.Contains($"static node '{node.Path}' changed after it was merged"));
            // It stays on its own: moving it again touches no merged mesh.
            var meshes = merge.Meshes.ToArray();
            // The array is a snapshot, so a rebuild by the next Refresh would show up as a
            // difference.
            node.LocalPosition += Vector3.UnitX;
            merge.Refresh();
            Assert.Equal(meshes, merge.Meshes);
        }
    }

    [Fact]
    public void A_node_switched_back_on_draws_on_its_own_and_merging_off_puts_every_renderer_back()
    {
        var (host, merge) = Yard();
        var node = StaticYardScene.Yard(host.Engine).Children[3];
        var vertices = node.GetComponent<MeshFilter>()!.mesh!.VertexCount;
        var before = MergedVertices(merge);
        node.SetActive(false);
        merge.Refresh();
        node.SetActive(true);
        merge.Refresh();
        // One renderer coming back is not worth rebuilding its cell for.
        Assert.Null(node.GetComponent<MeshRenderer>()!.Merged);
        // The node is drawn again, yet the total still lacks its vertices.
        Assert.Equal(before - vertices, MergedVertices(merge));

        merge.Enabled = false;
        // No Refresh comes before this, so clearing Enabled must undo the merging by itself.
        Assert.Empty(merge.Meshes);
        Assert.All(StaticYardScene.Yard(host.Engine).Children, n => Assert.Null(n.GetComponent<MeshRenderer>()!.Merged));
        // Switched on again, everything static that is drawn joins together.
        merge.Enabled = true;
        merge.Refresh();
        // The full total is back, so a fresh merge also takes in the node that had stayed out.
        Assert.Equal(before, MergedVertices(merge));
    }
}
