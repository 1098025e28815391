using System.Numerics;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>Debug lines straight to Raylib, inside the scene's 3D pass.</summary>
internal sealed class RaylibDebugDraw : IDebugDraw
{
    public void Line(Vector3 from, Vector3 to, Color color) => Raylib_cs.Raylib.DrawLine3D(from, to, LitShader.ToRaylib(color));
}
