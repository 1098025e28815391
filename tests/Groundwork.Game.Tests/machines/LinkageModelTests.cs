/*
 * Checks that the linkage model predicts a tool position from joint angles alone, and that the
 * solver can run this backwards from a position to angles. Chain builds the node tree both tests
 * use. The first test compares the model with the real transforms, and the second feeds the solver
 * a point made by the model.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class LinkageModelTests
{
    /// <summary>A turned, scaled base with a boom (z), a fixed elbow and an arm (x) below it.</summary>
    private static (Node Base, Node Boom, Node Arm, Node Tool) Chain()
    {
        // Turn, scale and offset are all non-trivial, and the joints also carry small angles on
        // axes that are not driven, so a model that drops any of them misses the point.
        var root = new Node("Machine") { Position = new Vector3(3, 1, -2), LocalEulerAngles = new Vector3(0, 35, 0), LocalScale = new Vector3(1.5f) };
        var boom = new Node("Boom") { LocalPosition = new Vector3(0.2f, 1f, 0.5f), LocalEulerAngles = new Vector3(5, 0, 30) };
        boom.SetParent(root, false);
        var elbow = new Node("Elbow") { LocalPosition = new Vector3(4f, 0, 0), LocalEulerAngles = new Vector3(0, 90, -120) };
        elbow.SetParent(boom, false);
        var arm = new Node("Arm") { LocalEulerAngles = new Vector3(40, 0, 2) };
        arm.SetParent(elbow, false);
        var tool = new Node("Tool") { LocalPosition = new Vector3(0, -0.3f, 2.5f) };
        tool.SetParent(arm, false);
        return (root, boom, arm, tool);
    }

    [Theory]
    [InlineData(30f, 40f)]
    [InlineData(75f, -20f)]
    [InlineData(350f, 200f)]
    public void The_tool_point_for_given_angles_is_where_the_nodes_put_it_at_those_angles(float boomZ, float armX)
    {
        var (root, boom, arm, tool) = Chain();
        var offset = new Vector3(0.1f, 0.2f, 0.3f);
        var model = new LinkageModel(root, tool, offset, (boom, EulerAxis.Z), (arm, EulerAxis.X));
        // The prediction is taken before the nodes are turned, so it cannot simply be read from
        // their pose.
        var predicted = model.ToolPoint([boomZ, armX]);

        boom.LocalEulerAngles = EulerAxis.Z.With(boom.LocalEulerAngles, boomZ);
        arm.LocalEulerAngles = EulerAxis.X.With(arm.LocalEulerAngles, armX);
        Assert.Equal(tool.TransformPoint(offset), predicted, new Vec3Near(1e-3f));
    }

    [Fact]
    public void The_solver_finds_angles_that_reach_a_reachable_point()
    {
        var (root, boom, arm, tool) = Chain();
        var model = new LinkageModel(root, tool, Vector3.Zero, (boom, EulerAxis.Z), (arm, EulerAxis.X));
        // Both angles lie inside the ranges given to the solver, so an exact solution is known to
        // exist.
        var target = model.ToolPoint([52.3f, 17.8f]);
        var solver = new LinkageSolver(model);
        // The search starts at 30 and 40, away from the answer. The return value is the distance
        // still left to the target.
        var left = solver.Solve(target, [30f, 40f], 0, (0f, 90f), 1, (-40f, 80f), out _, out _);
        Assert.True(left < 0.05f, $"{left} m short");
    }
}
