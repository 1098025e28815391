/*
 * Checks how a line's points are stored, changed and turned into world positions, and when the
 * line is listed for drawing. Each test gets its line from Make, which puts it on a moved and
 * turned node, so local and world points come out clearly different.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class LineRendererTests
{
    private static LineRenderer Make(bool worldSpace)
    {
        var host = new HeadlessHost();
        var node = new Node("Laser") { LocalPosition = new Vector3(1, 2, 3) };
        node.LocalEulerAngles = new Vector3(0, 90, 0);
        var line = node.AddComponent<LineRenderer>();
        line.useWorldSpace = worldSpace;
        line.positions = [Vector3.Zero, new Vector3(0, 0, 5)];
        host.Add(node);
        return line;
    }

    [Fact]
    public void Local_points_move_with_the_node()
    {
        var line = Make(worldSpace: false);
        Assert.Equal(new Vector3(1, 2, 3), line.GetWorldPosition(0));
        AssertNear(new Vector3(6, 2, 3), line.GetWorldPosition(1)); // forward of a node turned 90 degrees is +X
        // The stored points stay as they are; the world position is worked out from the node's
        // current pose. The 90 degree turn remains, so (0, 0, 5) now lands on (5, 0, 0).
        line.Node.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(5, 0, 0), line.GetWorldPosition(1));
    }

    [Fact]
    public void World_points_ignore_the_node()
    {
        var line = Make(worldSpace: true);
        Assert.Equal(new Vector3(0, 0, 5), line.GetWorldPosition(1));
    }

    [Fact]
    public void Points_are_set_by_index_and_the_count_can_change()
    {
        var line = Make(worldSpace: false);
        line.SetPosition(1, new Vector3(0, 0, -2));
        Assert.Equal(new Vector3(0, 0, -2), line.GetPosition(1));
        // Growing the count keeps the existing points and fills the new one with zero.
        line.positionCount = 3;
        Assert.Equal(new Vector3(0, 0, -2), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        // With three points the last valid index is 2. The message names the line by its node
        // path, so the culprit can be found in a scene.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        Assert.Contains("'/Laser' has 3 points", ex.Message);
    }

    [Fact]
    public void Lines_are_drawn_only_while_enabled()
    {
        var line = Make(worldSpace: false);
        var world = line.Engine!.Rendering;
        Assert.Equal(1, world.Lines.Length);
        line.Enabled = false;
        Assert.Equal(0, world.Lines.Length);
    }

    /// <summary>
    /// Turning by 90 degrees leaves small float errors, so rotated points are compared by distance
    /// instead of exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
