using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Rendering.Meshes;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Ground built from a grid of heights (level data: <see cref="columns"/> x <see cref="rows"/>
/// heights, row by row), centred on the node. Gives the node's <see cref="MeshFilter"/> its mesh
/// and answers height queries in world space. A <see cref="Groundwork.Platform.Physics.TerrainCollider"/>
/// whose <c>terrain</c> names this one builds its triangles from <see cref="Field"/>, so the heights
/// are written once and bodies rest on the ground that is drawn.
/// </summary>
public sealed class Terrain : Component
{
    public int columns = 2;
    public int rows = 2;
    [Measured(Measure.Size)]
    public float cellSize = 1f;
    [Measured(Measure.Height)]
    public float[] heights = [];

    private HeightField? _field;

    public HeightField Field => _field ??= BuildField();

    protected internal override void Awake()
    {
        var filter = Node.GetComponent<MeshFilter>() ?? Node.AddComponent<MeshFilter>();
        filter.mesh = Field.ToMesh(Node.Name);
    }

    /// <summary>World height of the surface below (x, z); false outside the grid.</summary>
    public bool TrySampleHeight(float worldX, float worldZ, out float worldY)
    {
        // Project the vertical line through the point into local space (nodes may be turned about Y and scaled).
        var local = Node.InverseTransformPoint(new Vector3(worldX, Node.Position.Y, worldZ));
        if (!Field.TrySampleHeight(local.X, local.Z, out var h))
        {
            worldY = 0f;
            return false;
        }
        worldY = Node.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
        return true;
    }

    private HeightField BuildField()
    {
        var data = heights.Length == 0 ? new float[columns * rows] : heights;
        try
        {
            return new HeightField(columns, rows, cellSize, cellSize, data);
        }
        catch (ArgumentException ex)
        {
            throw new ArgumentException($"Terrain on '{Node?.Path}': {ex.Message}", ex);
        }
    }
}
