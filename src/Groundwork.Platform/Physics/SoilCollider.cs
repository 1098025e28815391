using System.Numerics;
using System.Runtime.InteropServices;
using Groundwork.Platform.Soil;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

/// <summary>
/// The collider of dug ground: one triangle mesh per chunk of a <see cref="SoilField"/> (field-local,
/// like the drawn chunks). <see cref="RefreshChunk"/> rewrites a chunk's vertices and face normals in
/// place and refits its triangles in the broad phase, so digging rebuilds no body and allocates nothing.
/// Solid from above only. Static or node-following only; code sets <see cref="Field"/>.
/// </summary>
public sealed class SoilCollider : Collider
{
    // Triangle boxes snap to whole steps of this height, so most digging leaves the broad phase alone.
    private const float BoxStep = 0.25f;

    private SoilField? _field;
    private TriangleMesh?[] _meshes = [];
    private int[] _firstShape = [];
    private bool[] _moved = [];
    private Matrix4x4 _toBody = Matrix4x4.Identity;

    public SoilField? Field
    {
        get => _field;
        set
        {
            _field = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => null;

    internal override void CreateTriangleShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        _meshes = [];
        if (_field is null) return;
        _toBody = Matrix4x4.CreateTranslation(center) * toBody;
        var chunks = _field.Chunks;
        _meshes = new TriangleMesh?[chunks.Count];
        _firstShape = new int[chunks.Count];
        _moved = new bool[(chunks.ChunkCells + 1) * (chunks.ChunkCells + 1)];
        for (var c = 0; c < chunks.Count; c++)
        {
            chunks.SampleSpan(c, out var column, out var row, out var nx, out var nz);
            var points = new JVector[nx * nz];
            for (var j = 0; j < nz; j++)
            for (var i = 0; i < nx; i++)
                points[j * nx + i] = Vector3.Transform(_field.Heights.SamplePosition(column + i, row + j), _toBody);
            var mesh = new TriangleMesh((ReadOnlySpan<JVector>)points, (ReadOnlySpan<int>)TerrainCollider.GridIndices(nx, nz), true);
            _meshes[c] = mesh;
            _firstShape[c] = shapes.Count;
            for (var t = 0; t < mesh.Indices.Length; t++) shapes.Add(new TriangleColliderShape(this, mesh, t, BoxStep));
        }
    }

    /// <summary>Takes the chunk's heights from the field; a collider not built yet picks them up when it is.</summary>
    public void RefreshChunk(int chunk)
    {
        if (_field is null || World is null || (uint)chunk >= (uint)_meshes.Length || _meshes[chunk] is not { } mesh) return;
        _field.Chunks.SampleSpan(chunk, out var column, out var row, out var nx, out var nz);
        // Jitter hands the mesh out read-only; the layout never changes here, only the heights, so the
        // vertices and face normals are rewritten where they lie.
        var points = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Vertices), mesh.Vertices.Length);
        var moved = false;
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
        {
            var k = j * nx + i;
            JVector p = Vector3.Transform(_field.Heights.SamplePosition(column + i, row + j), _toBody);
            _moved[k] = p != points[k];
            moved |= _moved[k];
            points[k] = p;
        }
        if (!moved) return;
        // Only triangles with a corner that moved get a new normal and a new place in the broad phase:
        // a dirty chunk is mostly untouched ground, and the broad phase is the costly part.
        var triangles = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Indices), mesh.Indices.Length);
        var first = _firstShape[chunk];
        for (var t = 0; t < triangles.Length; t++)
        {
            ref var tri = ref triangles[t];
            if (!_moved[tri.IndexA] && !_moved[tri.IndexB] && !_moved[tri.IndexC]) continue;
            var n = JVector.Cross(points[tri.IndexB] - points[tri.IndexA], points[tri.IndexC] - points[tri.IndexA]);
            tri.Normal = JVector.Normalize(n);
            World.RefitShape(Shapes[first + t]);
        }
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba)
    {
        if (_field is null) return;
        var m = Matrix4x4.CreateTranslation(center) * world;
        var h = _field.Heights;
        // Every fourth line: the full grid of a dug field is far too dense to read.
        const int Stride = 4;
        for (var j = 0; j < h.Rows; j += Stride)
        for (var i = 0; i < h.Columns; i += Stride)
        {
            var p = Vector3.Transform(h.SamplePosition(i, j), m);
            if (i + Stride < h.Columns) drawer.Line(p, Vector3.Transform(h.SamplePosition(i + Stride, j), m), rgba);
            if (j + Stride < h.Rows) drawer.Line(p, Vector3.Transform(h.SamplePosition(i, j + Stride), m), rgba);
        }
    }
}
