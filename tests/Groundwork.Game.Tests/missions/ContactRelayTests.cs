/*
 * Checks three contact components in a ShellHost: LoadingObjects counts bodies of one name in a
 * trigger box, PickObjects logs a line chosen by the tag of what it hits, and ParticleCollision
 * reacts to a hit on a tagged node. The first two go through the physics, so their tests move or
 * drop nodes and run frames before reading a result. The particle tests call OnParticleCollision
 * directly on a target from ParticleTarget and then let time pass for the fade.
 */
using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Missions;

public sealed class ContactRelayTests
{
    [Fact]
    public void Loading_objects_counts_bodies_of_its_name_in_and_out_and_hides_their_first_child_inside()
    {
        using var shell = new ShellHost();
        shell.Host.FrameDelta = 0.02f;
        var bay = new Node("Bay") { IsStatic = true };
        bay.AddComponent(new BoxCollider { size = new Vector3(4f, 2f, 4f), isTrigger = true });
        var counter = bay.AddComponent(new LoadingObjects { objectName = "Crate" });
        shell.Host.Add(bay);
        // All three bodies start well outside the bay, which reaches from -2 to 2 on x, so that
        // moving them in later counts as an arrival.
        var a = Body(shell, "Crate", new Vector3(10f, 0f, 0f));
        var b = Body(shell, "Crate", new Vector3(12f, 0f, 0f));
        var rock = Body(shell, "Rock", new Vector3(14f, 0f, 0f));
        // Only the first crate gets a child. The second has none, so counting must also work for a
        // body with nothing to hide.
        var crateLabel = new Node("Marker");
        crateLabel.SetParent(a);
        shell.Frames(2);

        // With boxes 0.5 wide, the places -1, 0 and 1 lie wholly inside the bay and leave the
        // bodies apart. The rock is inside too, so a count of 2 shows that the name decides.
        a.Position = new Vector3(-1f, 0f, 0f);
        b.Position = new Vector3(1f, 0f, 0f);
        rock.Position = Vector3.Zero;
        shell.Frames(3);
        Assert.Equal(2, ((LoadingObjects)counter).no);
        Assert.False(crateLabel.ActiveSelf);

        a.Position = new Vector3(10f, 0f, 0f);
        shell.Frames(3);
        Assert.Equal(1, ((LoadingObjects)counter).no);
        Assert.True(crateLabel.ActiveSelf);
    }

    [Theory]
    [InlineData("Loader", "Mission Done")]
    [InlineData("Untagged", "Mission Failed")]
    public void Pick_objects_says_whether_it_hit_the_loader(string tag, string line)
    {
        using var shell = new ShellHost();
        shell.Host.FrameDelta = 0.02f;
        var floor = new Node("Floor") { IsStatic = true, Tag = tag, Position = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent(new BoxCollider { size = new Vector3(10f, 1f, 10f) });
        shell.Host.Add(floor);
        var crate = new Node("Crate") { Position = new Vector3(0f, 1.5f, 0f) };
        crate.AddComponent(new BoxCollider());
        crate.AddComponent(new RigidBody { mass = 1f });
        crate.AddComponent<PickObjects>();
        shell.Host.Add(crate);

        // This is 2 s. A drop of at most 1.5 m takes about 0.55 s, so the crate has long been
        // lying on the floor, and the line must still have been logged only once.
        shell.Frames(100);
        Assert.Equal(1, shell.CountLogged(line));
    }

    [Fact]
    public void A_particle_hit_on_a_tagged_node_runs_the_list_switches_its_collider_off_and_fades_its_material_in()
    {
        using var shell = new ShellHost();
        var (relay, target, collider, material) = ParticleTarget(shell, "Player");
        var runs = 0;
        relay.onPartcileCollision.AddListener(() => runs++);

        relay.OnParticleCollision(target);

        Assert.Equal(1, runs);
        Assert.False(collider!.Enabled);
        // The fade takes about a second: halfway the alpha must lie strictly between 0 and 1, and
        // at 1.05 s in all it must be exactly 1.
        shell.Seconds(0.5);
        Assert.InRange(material!.alpha, 0.01f, 0.99f);
        shell.Seconds(0.55);
        Assert.Equal(1f, material.alpha);
    }

    [Fact]
    public void A_particle_hit_on_another_tag_does_nothing()
    {
        using var shell = new ShellHost();
        var (relay, target, collider, material) = ParticleTarget(shell, "Crate");
        var runs = 0;
        relay.onPartcileCollision.AddListener(() => runs++);

        relay.OnParticleCollision(target);
        // Longer than a whole fade, so an alpha still at 0 proves that none was started.
        shell.Seconds(1.1);

        Assert.Equal(0, runs);
        Assert.True(collider!.Enabled);
        Assert.Equal(0f, material!.alpha);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_particle_hit_stops_quietly_at_a_missing_collider_or_renderer(bool withCollider, bool withRenderer)
    {
        using var shell = new ShellHost();
        var (relay, target, collider, material) = ParticleTarget(shell, "Player", withCollider, withRenderer);
        var runs = 0;
        relay.onPartcileCollision.AddListener(() => runs++);

        relay.OnParticleCollision(target);
        shell.Seconds(1.1);

        Assert.Equal(1, runs);
        // The order is listeners, collider, fade, and the chain ends at the first missing part.
        // Without a renderer the collider is still switched off; without a collider the material
        // keeps its alpha of 0, though the listeners have run in both cases.
        if (collider is not null) Assert.False(collider.Enabled);
        if (material is not null) Assert.Equal(0f, material.alpha);
        Assert.DoesNotContain(shell.Log, l => l.Contains("threw", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the emitter with its relay and a separate target. A null collider or material in the
    /// result means that the part was left out on request, so callers check before using it.
    /// </summary>
    private static (ParticleCollision Relay, Node Target, Collider? Collider, Material? Material) ParticleTarget(
        ShellHost shell, string tag, bool withCollider = true, bool withRenderer = true)
    {
        var emitter = shell.Host.Add(new Node("Hose"));
        var relay = emitter.AddComponent<ParticleCollision>();
        var target = new Node("Wall") { Tag = tag, IsStatic = true };
        var collider = withCollider ? (Collider)target.AddComponent(new BoxCollider()) : null;
        Material? material = null;
        if (withRenderer)
        {
            // Alpha starts at 0 so that any fade-in is visible.
            material = new Material(new Color(0.5f, 0.5f, 0.5f, 0f));
            target.AddComponent(new MeshRenderer { material = material });
        }
        shell.Host.Add(target);
        shell.Frame();
        return (relay, target, collider, material);
    }

    /// <summary>
    /// The body has a collider but no RigidBody, so it stays where a test puts it.
    /// </summary>
    private static Node Body(ShellHost shell, string name, Vector3 at)
    {
        var n = new Node(name) { Position = at };
        n.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f) });
        return shell.Host.Add(n);
    }
}
