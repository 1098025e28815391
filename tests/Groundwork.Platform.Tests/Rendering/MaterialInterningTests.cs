/*
 * Checks that equal materials written in scene and prefab content become one shared object, and
 * that changing one node's material never leaks to the others. Tests write their content into a
 * folder, start a host on it, load the scene, run a frame and then compare the renderers'
 * materials by reference. Materials built in code are checked to stay outside this sharing.
 */
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Tests.Content;

namespace Groundwork.Platform.Tests.Rendering;

public sealed class MaterialInterningTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// content folder, and Dispose releases it afterwards.
    /// </summary>
    private readonly ContentFolder _content = new();

    /// <summary>
    /// The material is a raw JSON object. Any extra text is spliced in right before "components",
    /// so it has to end with its own comma.
    /// </summary>
    private static string Box(string name, string material, string extra = "") =>
        $$"""{"name": "{{name}}", {{extra}}"components": [{"type": "MeshFilter", "shape": "Box"}, {"type": "MeshRenderer", "materials": [{{material}}]}]}""";

    // Two equal materials under different names, one that differs only in emissive, and a
    // prefab of the same colour placed twice.
    private HeadlessHost Load()
    {
        _content.Prefab("props/Crate", Box("Crate", """{"name": "crate", "color": "#6B4E33"}"""));
        _content.Scene("Yard", $$"""
            {"name": "Yard", "nodes": [
              {{Box("A", """{"name": "spoil", "color": "#6B4E33"}""")}},
              {{Box("B", """{"name": "trench spoil", "color": "#6B4E33"}""")}},
              {{Box("Glow", """{"name": "spoil", "color": "#6B4E33", "emissive": "#200000"}""")}},
              {"prefab": "props/Crate", "name": "Crate1"},
              {"prefab": "props/Crate", "name": "Crate2"}
            ]}
            """);
        var host = new HeadlessHost(_content.Source());
        Assert.True(host.Engine.Scenes.LoadSceneNow("Yard"));
        host.Frames(1);
        return host;
    }

    /// <summary>
    /// The path has a single level, so this finds root nodes of the active scene. It looks the
    /// renderer up afresh on each call, so a material replaced in the meantime is seen.
    /// </summary>
    private static MeshRenderer Renderer(HeadlessHost host, string name) =>
        host.Engine.Scenes.ActiveScene!.Find("/" + name)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Equal_inline_materials_are_one_shared_material_and_different_ones_stay_apart()
    {
        var host = Load();
        var a = Renderer(host, "A").material!;

        Assert.True(a.IsShared);
        // The two were written with different names, "spoil" and "trench spoil", so the name does
        // not take part in the comparison.
        Assert.Same(a, Renderer(host, "B").material);
        Assert.Same(a, Renderer(host, "Crate1").material);
        Assert.Same(a, Renderer(host, "Crate2").material);
        Assert.NotSame(a, Renderer(host, "Glow").material);
        // Five renderers end up with two entries: the plain colour shared by four of them, and the
        // one with the emissive.
        Assert.Equal(2, host.Engine.Rendering.Materials.Count);
    }

    [Fact]
    public void A_material_changed_at_run_time_is_split_off_and_changes_only_its_own_node()
    {
        var host = Load();
        var shared = Renderer(host, "A").material!;
        // Kept as a value before the change, so the later check would notice if the shared
        // material had been written to.
        var before = shared.color;

        // Asking for an own material also puts the copy on the renderer, so edits to it show on
        // this node alone.
        var own = Renderer(host, "B").OwnMaterial();
        own.alpha = 0.25f;
        own.emissive = Color.White;

        Assert.NotSame(shared, own);
        Assert.False(own.IsShared);
        Assert.Same(own, Renderer(host, "B").material);
        Assert.Equal(before, shared.color);
        // The content gives this material no emissive, so black is its untouched default, while
        // the copy was set to white.
        Assert.Equal(Color.Black, shared.emissive);
        Assert.Same(shared, Renderer(host, "A").material);
        Assert.Same(shared, Renderer(host, "Crate1").material);
        // Asking again keeps the copy already made; switching the node off and on does not share it again.
        Assert.Same(own, Renderer(host, "B").OwnMaterial());
        var node = Renderer(host, "B").Node;
        node.SetActive(false);
        node.SetActive(true);
        Assert.Same(own, Renderer(host, "B").material);
    }

    [Fact]
    public void A_procedural_texture_paints_only_its_own_node()
    {
        _content.Scene("Textured", $$"""
            {"name": "Textured", "nodes": [
              {{Box("Plain", """{"color": "#808080"}""")}},
              {"name": "Checked", "components": [{"type": "MeshFilter", "shape": "Box"}, {"type": "MeshRenderer", "materials": [{"color": "#808080"}]},
                {"type": "ProceduralTexture", "size": 8, "cells": 2}]}
            ]}
            """);
        var host = new HeadlessHost(_content.Source());
        Assert.True(host.Engine.Scenes.LoadSceneNow("Textured"));
        host.Frames(1);

        // Both nodes are written with the same colour and would share one material. The texture
        // must therefore go onto a copy, or the plain box would be painted as well.
        Assert.Null(Renderer(host, "Plain").material!.texture);
        Assert.NotNull(Renderer(host, "Checked").material!.texture);
    }

    [Fact]
    public void Materials_made_in_code_are_never_interned()
    {
        var host = new HeadlessHost();
        var first = new Material(Color.White);
        var second = new Material(Color.White);
        // The two have equal values, so they would be merged if code-made materials went through
        // the same sharing as content.
        foreach (var m in new[] { first, second })
        {
            var node = new Groundwork.Platform.Scene.Node("Box");
            node.AddComponent(new MeshFilter { shape = MeshShape.Box });
            node.AddComponent(new MeshRenderer { material = m });
            host.Add(node);
        }

        Assert.False(first.IsShared);
        Assert.False(second.IsShared);
        Assert.Equal(0, host.Engine.Rendering.Materials.Count);
    }

    public void Dispose() => _content.Dispose();
}
