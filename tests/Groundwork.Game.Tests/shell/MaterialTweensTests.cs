/*
 * Checks that fading a material through one renderer leaves the other nodes that share it
 * unchanged. Slabs writes a scene file of three equal nodes into a temporary folder, loads it and
 * steps one frame. Each test then starts a fade on one node, lets time run and compares the alpha
 * of the nodes. The test runner makes a new instance per test, so each test has a folder of its
 * own, which Dispose deletes.
 */
using Groundwork.TestSupport;
using Groundwork.Game;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;

namespace Groundwork.Game.Tests.Shell;

public sealed class MaterialTweensTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "gw-fade-" + Guid.NewGuid().ToString("N"));

    // Three slabs with one colour written inline: level data makes them share one material.
    private HeadlessHost Slabs(string colour = "#A0A0A0")
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        string Slab(string name) =>
            $$"""{ "name": "{{name}}", "tag": "Player", "components": [ { "type": "MeshFilter", "shape": "Box" }, { "type": "MeshRenderer", "materials": [ { "color": "{{colour}}" } ] }, { "type": "BoxCollider" } ] }""";
        File.WriteAllText(Path.Combine(_content, "scenes", "Slabs.scene.json"),
            $$"""{ "nodes": [ {{Slab("A")}}, {{Slab("B")}}, {{Slab("C")}} ] }""");
        var host = GameHosts.Wired(new ContentSceneSource(_content, LevelTypes.CreateRegistry()));
        Assert.True(host.Engine.Scenes.LoadSceneNow("Slabs"));
        host.Frames(1);
        return host;
    }

    private static MeshRenderer Renderer(HeadlessHost host, string name) => host.Engine.Scenes.ActiveScene.Find("/" + name)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Fading_a_shared_material_fades_only_the_node_it_was_asked_for()
    {
        var host = Slabs();
        var shared = Renderer(host, "A").material!;
        // The sharing is the precondition: if each node had its own material, the checks below
        // would hold without proving anything.
        Assert.Same(shared, Renderer(host, "B").material);

        MaterialTweens.Fade(Renderer(host, "A"), shared, 0f, 0.5f);
        // One second is twice the length of the fade, so the alpha has reached its end value.
        host.Seconds(1);

        Assert.Equal(0f, Renderer(host, "A").material!.alpha, 3);
        Assert.Equal(1f, Renderer(host, "B").material!.alpha);
        Assert.Equal(1f, shared.alpha);
        Assert.Same(shared, Renderer(host, "C").material);
    }

    [Fact]
    public void A_particle_hit_fades_in_only_the_node_it_hit()
    {
        // Invisible slabs that a particle hit fades in.
        var host = Slabs("#A0A0A000");
        Assert.Same(Renderer(host, "A").material, Renderer(host, "B").material);
        var hit = host.Engine.Scenes.ActiveScene.Find("/B")!;
        var handler = (ParticleCollision)hit.AddComponent(new ParticleCollision());

        handler.OnParticleCollision(hit);
        // The delay is meant to land in mid-fade, so the range below rejects both a jump to full
        // alpha and a fade that never began.
        host.Seconds(0.5);

        var faded = Renderer(host, "B").material!.alpha;
        Assert.InRange(faded, 0.2f, 0.8f);
        Assert.Equal(0f, Renderer(host, "A").material!.alpha);
        Assert.Equal(0f, Renderer(host, "C").material!.alpha);
        Assert.False(hit.GetComponent<Groundwork.Platform.Physics.Collider>()!.Enabled);
    }

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so a test here has to call Slabs, which
    /// creates it.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, recursive: true);
}
