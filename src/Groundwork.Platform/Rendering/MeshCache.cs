using System.Numerics;
using Groundwork.Platform.Rendering.Meshes;

namespace Groundwork.Platform.Rendering;

/// <summary>One generated mesh per distinct primitive and measures, per engine.</summary>
public sealed class MeshCache
{
    private readonly Dictionary<(MeshShape, Vector3, float, float, int), MeshData> _meshes = [];
    // Unit boxes and cylinders (by segment count) that sized ones are drawn as; not counted in Count.
    private readonly Dictionary<(MeshShape, int), MeshData> _units = [];

    public int Count => _meshes.Count;

    public MeshData Get(MeshShape shape, Vector3 size, float radius, float height, int segments)
    {
        // Only the measures the shape uses are part of its key.
        var key = shape switch
        {
            MeshShape.Box or MeshShape.Plane => (shape, size, 0f, 0f, shape == MeshShape.Plane ? Math.Max(segments, 1) : 0),
            MeshShape.Sphere => (shape, Vector3.Zero, radius, 0f, segments),
            _ => (shape, Vector3.Zero, radius, height, segments),
        };
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = Create(shape, size, radius, height, segments);
            _meshes[key] = mesh;
            AttachUnitForm(mesh, shape, size, radius, height, segments);
        }
        return mesh;
    }

    // A box's coordinates are 0..1 on every face whatever its size; a cylinder's run along its
    // profile's length, which stretches with its measures, so only untextured materials use its unit form.
    private void AttachUnitForm(MeshData mesh, MeshShape shape, Vector3 size, float radius, float height, int segments)
    {
        var (unitSize, scale, keepsUvs) = shape switch
        {
            MeshShape.Box => (Vector3.One, size, true),
            MeshShape.Cylinder => (Vector3.Zero, new Vector3(radius, height, radius), false),
            _ => (Vector3.Zero, Vector3.Zero, false),
        };
        if (scale == Vector3.Zero) return;
        var unitKey = (shape, shape == MeshShape.Box ? 0 : segments);
        if (!_units.TryGetValue(unitKey, out var unit))
        {
            unit = Create(shape, unitSize, 1f, 1f, segments);
            _units[unitKey] = unit;
        }
        mesh.SetUnitForm(unit, scale, keepsUvs);
    }

    internal static MeshData Create(MeshShape shape, Vector3 size, float radius, float height, int segments) => shape switch
    {
        MeshShape.Box => Primitives.Box(size),
        MeshShape.Plane => Primitives.Plane(size.X, size.Z, Math.Max(segments, 1)),
        MeshShape.Cylinder => Primitives.Cylinder(radius, height, segments),
        MeshShape.Cone => Primitives.Cone(radius, height, segments),
        MeshShape.Sphere => Primitives.Sphere(radius, Math.Max(segments / 2, 2), segments),
        MeshShape.Capsule => Primitives.Capsule(radius, height, Math.Max(segments / 4, 1), segments),
        _ => throw new ArgumentException($"no generated mesh for shape {shape}", nameof(shape)),
    };
}
