using System.Numerics;

namespace Groundwork.Platform.Soil;

/// <summary>
/// Which detail a soil chunk draws at from where the camera stands: the coarsest whose cells (the
/// field's cell times the detail's sample step) span at most <see cref="CoarseCellPixels"/> and whose
/// surface lies within <see cref="ErrorPixels"/> of the field's, on a screen of <see cref="ReferenceLines"/>
/// lines, measured to the nearest point of the chunk's bounds. A smooth swell goes coarse a few metres
/// out; a freshly dug trench wall keeps its full mesh until it is far off.
/// </summary>
public static class SoilDetail
{
    /// <summary>The widest a coarse cell may look; a full cell at the level cameras' distance is a few pixels.</summary>
    public const float CoarseCellPixels = 24f;
    /// <summary>The most a coarse surface may stand off the field's, on screen.</summary>
    public const float ErrorPixels = 1f;
    /// <summary>Screen height the pixels are counted on (the window's own is not known to the scene).</summary>
    public const float ReferenceLines = 720f;

    /// <summary>Pixels a radian spans at the middle of the reference screen.</summary>
    public static float PixelsPerRadian(float fieldOfViewDegrees) =>
        ReferenceLines * 0.5f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f);

    /// <summary>Distance at which one full cell spans <see cref="CoarseCellPixels"/>: a step s is drawn from s times it on at the earliest.</summary>
    public static float FullDetailDistance(float cellSize, float fieldOfViewDegrees) =>
        cellSize * PixelsPerRadian(fieldOfViewDegrees) / CoarseCellPixels;

    /// <summary>The detail (0 full) for a chunk, seen from <paramref name="eye"/> (field-local).</summary>
    public static int For(SoilChunkMeshes meshes, int chunk, Vector3 eye, float cellSize, float fieldOfViewDegrees)
    {
        var bounds = meshes.Meshes[chunk];
        var distance = Vector3.Distance(eye, Vector3.Clamp(eye, bounds.BoundsMin, bounds.BoundsMax));
        var full = FullDetailDistance(cellSize, fieldOfViewDegrees);
        var errorDistance = PixelsPerRadian(fieldOfViewDegrees) / ErrorPixels;
        var detail = 0;
        while (detail + 1 < SoilChunkMeshes.DetailCount && distance >= SoilChunkMeshes.StepOf(detail + 1) * full
               && distance >= meshes.ErrorOf(chunk, detail + 1) * errorDistance) detail++;
        return detail;
    }
}
