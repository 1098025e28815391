using System.Numerics;
using Groundwork.Platform.Rendering.Meshes;

namespace Groundwork.Platform.Rendering;

/// <summary>One generated mesh per distinct primitive and measures, per engine.</summary>
public sealed class MeshCache
{
    private readonly Dictionary<(MeshShape, Vector3, float, float, int), MeshData> _meshes = [];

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
        }
        return mesh;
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
