using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A height field: <see cref="resolutionX"/> × <see cref="resolutionZ"/> samples in <see cref="heights"/> (row by row
/// along X, rows along Z), each multiplied by <see cref="size"/>.Y, spanning (0, 0) to (size.X, size.Z) in local space.
/// Solid from above only (a ray from below passes through). Static or node-following only.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[] _heights = [];
    private int _resolutionX;
    private int _resolutionZ;
    private Vector3 _size = new(100f, 1f, 100f);

    public float[] heights
    {
        get => _heights;
        set
        {
            _heights = value ?? [];
            ShapeChanged();
        }
    }

    public int resolutionX
    {
        get => _resolutionX;
        set
        {
            _resolutionX = value;
            ShapeChanged();
        }
    }

    public int resolutionZ
    {
        get => _resolutionZ;
        set
        {
            _resolutionZ = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>Sets the whole field at once (one rebuild). Throws when the sample count does not match.</summary>
    public void SetHeights(int samplesX, int samplesZ, float[] samples, Vector3 extent)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), $"a height field needs at least 2 × 2 samples, got {samplesX} × {samplesZ}");
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length != samplesX * samplesZ) throw new ArgumentException($"expected {samplesX * samplesZ} samples ({samplesX} × {samplesZ}), got {samples.Length}", nameof(samples));
        _resolutionX = samplesX;
        _resolutionZ = samplesZ;
        _heights = samples;
        _size = extent;
        ShapeChanged();
    }

    /// <summary>True when the sample counts match the array; a mismatch builds nothing (the world logs it).</summary>
    internal bool IsValidField => _resolutionX >= 2 && _resolutionZ >= 2 && _heights.Length == _resolutionX * _resolutionZ;

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale)
    {
        return null;
    }

    internal override void CreateTriangleShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        if (!IsValidField) return;
        BuildGrid(out var vertices, out var indices);
        TriangleShapes.Build(this, vertices, indices, Matrix4x4.CreateTranslation(center) * toBody, shapes);
    }

    private void BuildGrid(out Vector3[] vertices, out int[] indices)
    {
        int nx = _resolutionX, nz = _resolutionZ;
        vertices = new Vector3[nx * nz];
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
            vertices[j * nx + i] = new Vector3(_size.X * i / (nx - 1), _heights[j * nx + i] * _size.Y, _size.Z * j / (nz - 1));
        indices = new int[(nx - 1) * (nz - 1) * 6];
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
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba)
    {
        if (!IsValidField) return;
        int nx = _resolutionX, nz = _resolutionZ;
        var m = Matrix4x4.CreateTranslation(center) * world;
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
        {
            var p = Vector3.Transform(Sample(i, j), m);
            if (i + 1 < nx) drawer.Line(p, Vector3.Transform(Sample(i + 1, j), m), rgba);
            if (j + 1 < nz) drawer.Line(p, Vector3.Transform(Sample(i, j + 1), m), rgba);
        }
    }

    private Vector3 Sample(int i, int j) =>
        new(_size.X * i / (_resolutionX - 1), _heights[j * _resolutionX + i] * _size.Y, _size.Z * j / (_resolutionZ - 1));
}
