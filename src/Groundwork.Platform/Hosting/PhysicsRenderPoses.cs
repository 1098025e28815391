using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Draws rigid bodies that ask for interpolation between their last two physics poses, so motion
/// looks smooth when the frame rate and the 0.02 s physics step do not line up.
/// </summary>
internal sealed class PhysicsRenderPoses(Engine engine) : IRenderPoseSource
{
    public bool TryGetRenderMatrix(Node node, out Matrix4x4 world)
    {
        if (!engine.HasPhysics)
        {
            world = default;
            return false;
        }
        world = engine.Physics.GetInterpolatedWorldMatrix(node, engine.Clock.FixedAlpha);
        return true;
    }
}
