using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>A 2D pass drawn after the 3D scene and the heads-up markers (UI canvases, ad overlays), lowest order first.</summary>
public interface IOverlayPass
{
    int SortingOrder { get; }
    void Draw(int width, int height);
}

/// <summary>Lines drawn in world space over the scene while the debug view (F3) is on.</summary>
public interface IDebugDraw
{
    void Line(Vector3 from, Vector3 to, Color color);
}

/// <summary>Something that draws debug shapes (the physics world's bodies and contacts).</summary>
public interface IDebugOverlay
{
    void Draw(IDebugDraw draw);
}

/// <summary>Render poses that differ from <c>Node.WorldMatrix</c> (physics bodies interpolated between fixed steps).</summary>
public interface IRenderPoseSource
{
    /// <summary>The matrix to draw <paramref name="node"/> with; false to use its world matrix.</summary>
    bool TryGetRenderMatrix(Scene.Node node, out Matrix4x4 world);
}
