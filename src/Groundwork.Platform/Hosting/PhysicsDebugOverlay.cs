using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Hosting;

/// <summary>Hands the physics world's debug lines (collider outlines, contacts, ropes) to the renderer's debug view (F3).</summary>
public sealed class PhysicsDebugOverlay(Engine engine) : IDebugOverlay, IPhysicsDebugDrawer
{
    private IDebugDraw? _draw;

    public void Draw(IDebugDraw draw)
    {
        // No collider has woken up: there is nothing to outline, and no world to create for it.
        if (!engine.HasPhysics) return;
        _draw = draw;
        try
        {
            engine.Physics.DebugDraw(this);
        }
        finally
        {
            _draw = null;
        }
    }

    void IPhysicsDebugDrawer.Line(Vector3 a, Vector3 b, uint rgba) =>
        _draw?.Line(a, b, Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba));
}
