using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Soil;

/// <summary>
/// Which detail a soil chunk draws at from where the camera stands: the coarsest whose cells (the
/// field's cell times the detail's sample step) span at most <see cref="CoarseCellPixels"/> on a
/// screen of <see cref="ReferenceLines"/> lines, measured to the nearest point of the chunk's bounds.
/// </summary>
public static class SoilDetail
{
    /// <summary>The widest a coarse cell may look; a full cell at the level cameras' distance is a few pixels.</summary>
    public const float CoarseCellPixels = 16f;
    /// <summary>Screen height the pixels are counted on (the window's own is not known to the scene).</summary>
    public const float ReferenceLines = 720f;

    /// <summary>Distance at which one full cell spans <see cref="CoarseCellPixels"/>: a step s is drawn from s times it on.</summary>
    public static float FullDetailDistance(float cellSize, float fieldOfViewDegrees)
    {
        var halfAngle = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f;
        var pixelsPerRadian = ReferenceLines * 0.5f / MathF.Tan(halfAngle);
        return cellSize * pixelsPerRadian / CoarseCellPixels;
    }

    /// <summary>The detail (0 full) for a chunk whose full mesh is <paramref name="chunk"/>, seen from <paramref name="eye"/> (both field-local).</summary>
    public static int For(MeshData chunk, Vector3 eye, float fullDetailDistance)
    {
        var nearest = Vector3.Clamp(eye, chunk.BoundsMin, chunk.BoundsMax);
        var distance = Vector3.Distance(eye, nearest);
        var detail = 0;
        while (detail + 1 < SoilChunkMeshes.DetailCount && distance >= SoilChunkMeshes.StepOf(detail + 1) * fullDetailDistance) detail++;
        return detail;
    }
}
