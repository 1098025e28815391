using System.Numerics;
using Groundwork.Platform.Content;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A mesh volume. Convex: the hull of <see cref="vertices"/> (any body kind; machine parts).
/// Not convex: the triangles themselves, for static and node-following colliders only (a rigid body ignores it, with a warning).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private bool _convex;

    [Measured(Measure.Position)]
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Three vertex indices per triangle; the front (solid from, for rays) is where (b − a) × (c − a) points.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            ShapeChanged();
        }
    }

    public bool convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            ShapeChanged();
        }
    }

    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        _vertices = meshVertices ?? [];
        _triangles = meshTriangles ?? [];
        ShapeChanged();
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale)
    {
        if (!_convex || _vertices.Length < 4) return null;
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++) points[i] = _vertices[i] * scale;
        return new HullColliderShape(this, points);
    }

    internal override void CreateTriangleShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        if (_convex) return;
        TriangleShapes.Build(this, _vertices, _triangles, Matrix4x4.CreateTranslation(center) * toBody, shapes);
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba)
    {
        var m = Matrix4x4.CreateTranslation(center) * world;
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            if (!TriangleShapes.ValidIndices(_vertices.Length, _triangles, t)) continue;
            var a = Vector3.Transform(_vertices[_triangles[t]], m);
            var b = Vector3.Transform(_vertices[_triangles[t + 1]], m);
            var c = Vector3.Transform(_vertices[_triangles[t + 2]], m);
            drawer.Line(a, b, rgba);
            drawer.Line(b, c, rgba);
            drawer.Line(c, a, rgba);
        }
    }
}
