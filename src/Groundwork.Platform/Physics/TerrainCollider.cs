using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Rendering.Meshes;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A height field: <see cref="resolutionX"/> × <see cref="resolutionZ"/> samples in <see cref="heights"/> (row by row
/// along X, rows along Z), each multiplied by <see cref="size"/>.Y, spanning (0, 0) to (size.X, size.Z) in local space.
/// Or, with <see cref="terrain"/> set, the drawn ground's own grid where the terrain draws it, so the
/// heights are written once and the ground bodies rest on is the ground that is drawn.
/// Solid from above only (a ray from below passes through). Static or node-following only.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[] _heights = [];
    private int _resolutionX;
    private int _resolutionZ;
    private Vector3 _size = new(100f, 1f, 100f);
    private bool _ownGrid;
    private Terrain? _terrain;

    [Measured(Measure.Height)]
    public float[] heights
    {
        get => _heights;
        set
        {
            RequireOwnGrid(nameof(heights));
            _heights = value ?? [];
            ShapeChanged();
        }
    }

    public int resolutionX
    {
        get => _resolutionX;
        set
        {
            RequireOwnGrid(nameof(resolutionX));
            _resolutionX = value;
            ShapeChanged();
        }
    }

    public int resolutionZ
    {
        get => _resolutionZ;
        set
        {
            RequireOwnGrid(nameof(resolutionZ));
            _resolutionZ = value;
            ShapeChanged();
        }
    }

    [Measured(Measure.Size)]
    public Vector3 size
    {
        get => _size;
        set
        {
            RequireOwnGrid(nameof(size));
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The drawn ground this collider takes its grid from (columns, rows, cell size and heights);
    /// the grid lies where the terrain draws it, whichever node the collider is on. Set it instead
    /// of <see cref="heights"/>, <see cref="resolutionX"/>, <see cref="resolutionZ"/> and <see cref="size"/>.
    /// </summary>
    public Terrain? terrain
    {
        get => _terrain;
        set
        {
            if (value is not null && _ownGrid)
                throw new InvalidOperationException("the grid is set here already (heights, resolutionX, resolutionZ or size); take it from a terrain or give it here, not both");
            _terrain = value;
            ShapeChanged();
        }
    }

    private void RequireOwnGrid(string field)
    {
        if (_terrain is not null)
            throw new InvalidOperationException($"'{field}' cannot be set: the grid comes from the terrain on '{_terrain.Node?.Path}'");
        _ownGrid = true;
    }

    /// <summary>Sets the whole field at once (one rebuild). Throws when the sample count does not match.</summary>
    public void SetHeights(int samplesX, int samplesZ, float[] samples, Vector3 extent)
    {
        RequireOwnGrid(nameof(heights));
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), $"a height field needs at least 2 × 2 samples, got {samplesX} × {samplesZ}");
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length != samplesX * samplesZ) throw new ArgumentException($"expected {samplesX * samplesZ} samples ({samplesX} × {samplesZ}), got {samples.Length}", nameof(samples));
        _resolutionX = samplesX;
        _resolutionZ = samplesZ;
        _heights = samples;
        _size = extent;
        ShapeChanged();
    }

    /// <summary>True when the sample counts match the array (or a terrain gives the grid); a mismatch builds nothing (the world logs it).</summary>
    internal bool IsValidField => _terrain is not null || (_resolutionX >= 2 && _resolutionZ >= 2 && _heights.Length == _resolutionX * _resolutionZ);

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale)
    {
        return null;
    }

    internal override void CreateTriangleShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        if (!IsValidField) return;
        var grid = Grid();
        var vertices = new Vector3[grid.SamplesX * grid.SamplesZ];
        for (var j = 0; j < grid.SamplesZ; j++)
        for (var i = 0; i < grid.SamplesX; i++)
            vertices[j * grid.SamplesX + i] = grid.Sample(i, j);
        TriangleShapes.Build(this, vertices, GridIndices(grid.SamplesX, grid.SamplesZ), Matrix4x4.CreateTranslation(center) * toBody, shapes);
    }

    /// <summary>Two triangles per grid cell of <paramref name="nx"/> × <paramref name="nz"/> samples (the soil collider shares them).</summary>
    internal static int[] GridIndices(int nx, int nz)
    {
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        var k = 0;
        for (var j = 0; j < nz - 1; j++)
        for (var i = 0; i < nx - 1; i++)
        {
            int v00 = j * nx + i, v10 = v00 + 1, v01 = v00 + nx, v11 = v01 + 1;
            // Split along (i, j)-(i + 1, j + 1) like the drawn HeightField, so bodies rest on the
            // ground that is drawn; wound so the face normal points up (+Y): solid from above.
            indices[k++] = v00; indices[k++] = v11; indices[k++] = v10;
            indices[k++] = v00; indices[k++] = v01; indices[k++] = v11;
        }
        return indices;
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba)
    {
        if (!IsValidField) return;
        var grid = Grid();
        var m = Matrix4x4.CreateTranslation(center) * world;
        for (var j = 0; j < grid.SamplesZ; j++)
        for (var i = 0; i < grid.SamplesX; i++)
        {
            var p = Vector3.Transform(grid.Sample(i, j), m);
            if (i + 1 < grid.SamplesX) drawer.Line(p, Vector3.Transform(grid.Sample(i + 1, j), m), rgba);
            if (j + 1 < grid.SamplesZ) drawer.Line(p, Vector3.Transform(grid.Sample(i, j + 1), m), rgba);
        }
    }

    private SampleGrid Grid()
    {
        if (_terrain is null) return new SampleGrid(this, null, Matrix4x4.Identity);
        var field = _terrain.Field;
        // From the terrain's frame into this node's; the same frame (a child at the origin) stays exact.
        var terrainWorld = _terrain.Node.WorldMatrix;
        var ownWorld = Node.WorldMatrix;
        var toOwn = Matrix4x4.Identity;
        if (terrainWorld != ownWorld && Matrix4x4.Invert(ownWorld, out var inverse)) toOwn = terrainWorld * inverse;
        return new SampleGrid(this, field, toOwn);
    }

    /// <summary>The samples in this node's local space, from the collider's own grid or the terrain's.</summary>
    private readonly struct SampleGrid(TerrainCollider owner, HeightField? terrainField, Matrix4x4 toOwn)
    {
        public int SamplesX => terrainField?.Columns ?? owner._resolutionX;
        public int SamplesZ => terrainField?.Rows ?? owner._resolutionZ;

        public Vector3 Sample(int i, int j)
        {
            if (terrainField is not null)
            {
                var p = terrainField.SamplePosition(i, j);
                return toOwn.IsIdentity ? p : Vector3.Transform(p, toOwn);
            }
            return new Vector3(owner._size.X * i / (SamplesX - 1), owner._heights[j * SamplesX + i] * owner._size.Y, owner._size.Z * j / (SamplesZ - 1));
        }
    }
}
