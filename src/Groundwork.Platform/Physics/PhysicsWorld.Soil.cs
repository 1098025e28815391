using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>After shapes changed in place (dug ground): new bounds, and their place in the broad phase.</summary>
    internal void RefitShapes(List<RigidBodyShape> shapes, int first, int count)
    {
        var end = Math.Min(first + count, shapes.Count);
        for (var s = first; s < end; s++)
        {
            var shape = shapes[s];
            if (shape.RigidBody is null) continue;
            shape.UpdateWorldBoundingBox(0f);
            _world.DynamicTree.Update(shape);
        }
    }
}
