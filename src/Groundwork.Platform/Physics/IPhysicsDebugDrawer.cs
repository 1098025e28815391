using System.Numerics;

namespace Groundwork.Platform.Physics;

/// <summary>Receives the debug view's lines (world space; colour as 0xRRGGBBAA).</summary>
public interface IPhysicsDebugDrawer
{
    void Line(Vector3 a, Vector3 b, uint rgba);
}
