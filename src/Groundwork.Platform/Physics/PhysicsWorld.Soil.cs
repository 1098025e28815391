using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>After a shape changed in place (dug ground): its new bounds, and its place in the broad phase.</summary>
    /// <summary>Dug-ground triangles that had to move in the broad phase (the benchmark reports it).</summary>
    internal long SoilRefitCount { get; private set; }

    internal void RefitShape(RigidBodyShape shape)
    {
        if (shape.RigidBody is null) return;
        shape.UpdateWorldBoundingBox(0f);
        // The tree keeps a margin round each box: a shape still inside it keeps its place, and the
        // reinsertion (most of the cost of digging) is left out.
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        var box = shape.WorldBoundingBox;
        var node = ((IDynamicTreeProxy)shape).NodePtr;
        if ((uint)node < (uint)nodes.Length && nodes[node].ExpandedBox.Contains(box)) return;
        SoilRefitCount++;
        tree.Update(shape);
    }
}
