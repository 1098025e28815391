using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// What a bot or the excavator assist works out before it moves a machine's linkage: where a tool point would be for
/// given joint angles. The chain runs from a base node (read live) down to the tool node; each
/// joint node has one watched Euler component that the caller supplies, every other pose is the
/// nodes' own. Only reads the scene.
/// </summary>
public sealed class LinkageModel
{
    private readonly Node _base;
    private readonly Node[] _chain;
    private readonly int[] _jointOf;
    private readonly EulerAxis[] _axes;

    /// <param name="baseNode">An ancestor of every joint; its world pose is read at each call.</param>
    /// <param name="tool">The node the tool point is given in.</param>
    /// <param name="toolOffset">The tool point in <paramref name="tool"/>'s local space.</param>
    /// <param name="joints">The joint nodes, top down, with their watched component.</param>
    public LinkageModel(Node baseNode, Node tool, Vector3 toolOffset, params (Node Node, EulerAxis Axis)[] joints)
    {
        _base = baseNode;
        ToolOffset = toolOffset;
        var path = new List<Node>();
        for (var n = tool; n != baseNode; n = n.Parent ?? throw new ArgumentException($"{tool.Path} is not below {baseNode.Path}", nameof(tool)))
            path.Add(n);
        path.Reverse();
        _chain = [.. path];
        _jointOf = new int[_chain.Length];
        _axes = new EulerAxis[joints.Length];
        Array.Fill(_jointOf, -1);
        for (var j = 0; j < joints.Length; j++)
        {
            var index = Array.IndexOf(_chain, joints[j].Node);
            if (index < 0) throw new ArgumentException($"joint {joints[j].Node.Path} is not on the chain to {tool.Path}", nameof(joints));
            _jointOf[index] = j;
            _axes[j] = joints[j].Axis;
        }
    }

    public int JointCount => _axes.Length;

    /// <summary>The node the chain starts from.</summary>
    public Node Base => _base;

    /// <summary>The tool point in the tool node's local space.</summary>
    public Vector3 ToolOffset { get; set; }

    /// <summary>The joints' watched angles as they stand now (as read, 0..360).</summary>
    public void Current(Span<float> angles)
    {
        for (var i = 0; i < _chain.Length; i++)
            if (_jointOf[i] is var j and >= 0) angles[j] = _axes[j].Of(_chain[i].LocalEulerAngles);
    }

    /// <summary>World position of the tool point with the joints at <paramref name="angles"/> (degrees).</summary>
    public Vector3 ToolPoint(ReadOnlySpan<float> angles) => Vector3.Transform(ToolOffset, ToolMatrix(angles));

    /// <summary>
    /// The world direction of <paramref name="direction"/> taken at <paramref name="point"/> (both in
    /// the tool node's local space) with the joints at <paramref name="angles"/>: where a bucket's
    /// mouth faces for a pose.
    /// </summary>
    public Vector3 ToolDirection(Vector3 point, Vector3 direction, ReadOnlySpan<float> angles)
    {
        var m = ToolMatrix(angles);
        return Vector3.Normalize(Vector3.Transform(point + direction, m) - Vector3.Transform(point, m));
    }

    private Matrix4x4 ToolMatrix(ReadOnlySpan<float> angles)
    {
        var m = Matrix4x4.Identity;
        // p_world = p * M_tool * ... * M_first * base world (row vectors): build from the tool up.
        for (var i = _chain.Length - 1; i >= 0; i--)
        {
            var n = _chain[i];
            var rotation = n.LocalRotation;
            if (_jointOf[i] is var j and >= 0)
                rotation = Euler.ToQuaternion(_axes[j].With(n.LocalEulerAngles, angles[j]));
            m *= Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(n.LocalPosition);
        }
        return m * _base.WorldMatrix;
    }
}
