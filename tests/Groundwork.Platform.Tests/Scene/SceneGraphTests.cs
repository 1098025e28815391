/*
 * Exercises the node tree: pose maths, reparenting, lookup by path, name and component type, tags,
 * layers and deferred destruction. Pose tests build small parent chains, set local values and
 * compare world results within a tolerance, since rotation brings floating-point rounding. Lookup
 * tests attach nodes to a headless host, where scene-wide searches have something to search, and
 * include an inactive branch to show which searches skip it. The destruction test needs real
 * frames, because nodes are removed when a frame ends and not when Destroy is called.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Scene;

public class SceneGraphTests
{
    private sealed class Marker : Component
    {
        public string Label = "";
    }

    /// <summary>
    /// Destroys a chosen subtree, its own node or both from inside the update walk. With the fields
    /// left at their defaults it just logs, which is how the victim's children use it.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public readonly List<string> Log = [];
        public Node? Victim;
        public bool DestroySelf;

        protected internal override void Update()
        {
            Log.Add("Update");
            if (Victim is not null)
            {
                // Walks Children while destroying them, so a Destroy that removed nodes from a
                // live list at once would break the loop. The parent is then destroyed twice,
                // which must still give one teardown.
                foreach (var child in Victim.Children) child.Destroy();
                Victim.Destroy();
                Victim.Destroy();
            }
            if (DestroySelf) Node.Destroy();
        }

        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    /// <summary>
    /// Passing false leaves the local pose alone instead of recomputing it to hold the node's world
    /// place.
    /// </summary>
    private static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        return n;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q describe the same rotation, so the sign of the dot product is dropped; a magnitude
    /// near 1 means equal.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Parent_pose_applies_translation_rotation_and_scale_to_children()
    {
        var parent = new Node("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = Child(parent, "c");
        // Local (0, 1, 1) scales to (0, 2, 2), turns to (2, 2, 0) and moves to (12, 2, 0).
        // Translation has to come last, or the parent's 10 would be doubled and turned as well.
        child.LocalPosition = new Vector3(0, 1, 1);
        // Yaw 90 turns +Z to +X; the scale doubles the offset.
        Near(new Vector3(12, 2, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(child.Position, Vector3.Transform(Vector3.Zero, child.WorldMatrix));
        // The inverse must undo scale and rotation as well as the offset to return to the local
        // point.
        Near(new Vector3(0, 1, 1), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_pose_or_the_local_pose(bool worldPositionStays)
    {
        // The parent's scale is uniform, so the world scale can be held exactly: under a parent of
        // 2, a local scale of 0.5 gives 1 again. An uneven scale combined with rotation would
        // shear.
        var parent = new Node("p") { LocalPosition = new Vector3(3, -1, 7), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(10, 45, 0);
        var n = new Node("n") { LocalPosition = new Vector3(1, 2, 3) };
        n.LocalEulerAngles = new Vector3(0, 0, 30);
        // Both poses are captured before the move. The node has no parent yet, so its world pose
        // equals its local one.
        var world = (n.Position, n.Rotation, n.LossyScale);
        var local = (n.LocalPosition, n.LocalRotation, n.LocalScale);

        n.SetParent(parent, worldPositionStays);

        Assert.Same(parent, n.Parent);
        if (worldPositionStays)
        {
            Near(world.Position, n.Position);
            Near(world.Rotation, n.Rotation);
            Near(world.LossyScale, n.LossyScale);
        }
        else
        {
            // Compared without tolerance: in this mode the local values must stay untouched, not
            // be recomputed. The world position then becomes the old local position seen through
            // the parent.
            Assert.Equal(local, (n.LocalPosition, n.LocalRotation, n.LocalScale));
            Near(parent.TransformPoint(local.LocalPosition), n.Position);
        }
    }

    [Fact]
    public void Parenting_under_an_own_descendant_is_refused()
    {
        var a = new Node("a");
        var b = Child(a, "b");
        var c = Child(b, "c");
        // Accepting this would close the loop a, b, c, a, and a walk up the parents would not end.
        // The refusal must also leave a as it was, a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Null(a.Parent);
    }

    [Fact]
    public void World_matrix_follows_an_ancestor_that_moves_after_it_was_read()
    {
        var root = new Node("root");
        var mid = Child(root, "mid");
        var leaf = Child(mid, "leaf");
        leaf.LocalPosition = new Vector3(0, 0, 1);
        // This read comes first on purpose: a world matrix cached here would be stale once an
        // ancestor moves.
        Near(new Vector3(0, 0, 1), leaf.Position);
        var version = leaf.PoseVersion;

        root.LocalPosition = new Vector3(5, 0, 0);
        Assert.NotEqual(version, leaf.PoseVersion);
        Near(new Vector3(5, 0, 1), leaf.Position);

        // Yaw 90 on mid turns the leaf's offset (0, 0, 1) into (1, 0, 0); with the root at x = 5
        // that makes (6, 0, 0).
        mid.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(6, 0, 0), leaf.WorldMatrix.Translation);
        version = leaf.PoseVersion;
        Near(new Vector3(6, 0, 0), leaf.Position);
        Assert.Equal(version, leaf.PoseVersion); // reading changes nothing
    }

    [Fact]
    public void Nodes_are_found_by_relative_and_absolute_path_and_by_name()
    {
        var host = new HeadlessHost();
        var level = host.Add(new Node("Level3"));
        var crane = Child(level, "Crane");
        var hook = Child(crane, "Hook");
        var hidden = Child(level, "Hidden");
        var deep = Child(hidden, "Hook2");
        // Hook2 itself stays switched on; it counts as inactive through its parent.
        hidden.SetActive(false);

        Assert.Same(hook, level.Find("Crane/Hook"));
        Assert.Same(crane, hook.Find(".."));
        // From Hook, the two ".." steps reach Crane and then Level3; the "." step stays in place.
        Assert.Same(hook, hook.Find("../../Crane/./Hook"));
        Assert.Null(level.Find("Crane/Nope"));
        Assert.Same(hook, host.Scene.Find("/Level3/Crane/Hook"));
        Assert.Same(hook, host.Engine.Scenes.FindNode("/Level3/Crane/Hook"));
        Assert.Equal("/Level3/Crane/Hook", hook.Path);
        // A descendant search from a node does reach the inactive branch, unlike the search by
        // name across scenes below.
        Assert.Same(deep, level.FindDescendant("Hook2"));
        Assert.Same(hook, host.Engine.Scenes.FindByName("Hook"));
        Assert.Null(host.Engine.Scenes.FindByName("Hook2")); // inactive nodes are skipped
    }

    [Fact]
    public void Components_are_found_on_children_and_parents_depth_first_and_inactive_ones_only_when_asked()
    {
        var host = new HeadlessHost();
        var root = host.Add(new Node("root"));
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        var b = Child(root, "b");
        a1.AddComponent(new Marker { Label = "a1" });
        b.AddComponent(new Marker { Label = "b" });
        var off = Child(root, "off");
        off.AddComponent(new Marker { Label = "off" });
        off.SetActive(false);

        // The subtree of a is finished before b is visited, so the deeper a1 comes ahead of b.
        Assert.Equal("a1", root.GetComponentInChildren<Marker>()!.Label);
        Assert.Equal(["a1", "b"], root.GetComponentsInChildren<Marker>().Select(m => m.Label));
        Assert.Equal(["a1", "b", "off"], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Label));
        Assert.Null(off.GetComponentInChildren<Marker>());
        Assert.Equal("off", off.GetComponentInChildren<Marker>(includeInactive: true)!.Label);
        // The upward search begins at the node itself, so a1 finds its own marker. From a it sees
        // a and root, which have none, and ignores the one below.
        Assert.Equal("a1", a1.GetComponentInParent<Marker>()!.Label);
        Assert.Null(a.GetComponentInParent<Marker>());
        Assert.Equal("a1", host.Engine.Scenes.FindObjectOfType<Marker>()!.Label);
        Assert.Equal(2, host.Engine.Scenes.FindObjectsOfType<Marker>().Length);
    }

    [Theory]
    [InlineData(null, "Untagged")]
    [InlineData("", "Untagged")]
    [InlineData("PickAble", "PickAble")]
    public void Empty_tag_reads_untagged(string? tag, string expected)
    {
        var n = new Node { Tag = tag! };
        Assert.Equal(expected, n.Tag);
        Assert.True(n.CompareTag(expected));
        // An empty argument is treated like an empty tag: it matches an untagged node and not one
        // tagged PickAble.
        Assert.Equal(expected == "Untagged", n.CompareTag(""));
    }

    /// <summary>
    /// Valid layers run from 0 to 31, one for each bit of the int masks that GetMask builds.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void Layer_is_one_of_thirty_two(int layer, bool valid)
    {
        var n = new Node();
        if (valid)
        {
            n.Layer = layer;
            Assert.Equal(layer, n.Layer);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => n.Layer = layer);
            // The rejected value must not be stored; the layer keeps its default of 0.
            Assert.Equal(0, n.Layer);
        }
    }

    [Fact]
    public void Layer_names_map_to_indices_and_masks()
    {
        var layers = new LayerNames();
        layers.SetName(8, "Ground");
        Assert.Equal(8, layers.NameToLayer("Ground"));
        Assert.Equal(LayerNames.IgnoreRaycast, layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // Ground gives 1 << 8 = 256. The unknown name must be dropped and not shifted by its index
        // of -1, because in C# 1 << -1 equals 1 << 31 and would select layer 31.
        Assert.Equal((1 << 8) | (1 << LayerNames.UI), layers.GetMask("Ground", "UI", "Nope"));
        Assert.Equal("", layers[31]);
    }

    [Fact]
    public void Destroy_during_the_update_walk_waits_for_the_end_of_the_frame_and_takes_the_subtree()
    {
        var host = new HeadlessHost();
        var victim = host.Add(new Node("victim"));
        // ToList matters: a lazy query would create and attach new children on each enumeration.
        var kids = Enumerable.Range(0, 3).Select(i => Child(victim, "k" + i)).ToList();
        var kidComponents = kids.Select(k => k.AddComponent<Destroyer>()).ToList();
        // Added after the victim, so the children have had their Update by the time the killer
        // destroys them.
        var killer = host.Add(new Node("killer")).AddComponent<Destroyer>();
        var changed = new List<string>();
        host.Engine.HierarchyChanged += n => changed.Add(n.Name);
        host.Frame();
        // The killer's log is not cleared, which is why it shows two Updates at the end and the
        // children one.
        kidComponents.ForEach(c => c.Log.Clear());

        killer.Victim = victim;
        killer.DestroySelf = true;
        host.Frame();

        // Each child was destroyed directly and again through its parent, yet gets a single
        // OnDestroy.
        Assert.All(kidComponents, c => Assert.Equal(["Update", "OnDestroy"], c.Log));
        Assert.Equal(["Update", "Update", "OnDestroy"], killer.Log);
        Assert.True(victim.IsDestroyed);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.Empty(host.Scene.Roots);
        Assert.Contains("victim", changed);
        Assert.Contains("killer", changed);
        host.Frame();
        Assert.Equal(3, killer.Log.Count);
    }
}
