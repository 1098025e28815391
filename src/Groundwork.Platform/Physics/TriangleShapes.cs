/*
 * Moves vertices into body space, drops index triples that point outside them, and appends one
 * shape per triangle of a single shared mesh to the caller's list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

/// <summary>Turns vertex and index arrays into Jitter triangle shapes (degenerate or out-of-range triangles are skipped).</summary>
internal static class TriangleShapes
{
    /// <summary>
    /// The uint cast makes a negative index huge, so one comparison rejects both ends; t + 2 must
    /// lie inside indices.
    /// </summary>
    public static bool ValidIndices(int vertexCount, int[] indices, int t) =>
        (uint)indices[t] < (uint)vertexCount && (uint)indices[t + 1] < (uint)vertexCount && (uint)indices[t + 2] < (uint)vertexCount;

    public static void Build(Collider owner, Vector3[] vertices, int[] indices, in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        if (vertices.Length < 3 || indices.Length < 3) return;
        var points = new JVector[vertices.Length];
        for (var i = 0; i < points.Length; i++) points[i] = Vector3.Transform(vertices[i], toBody);
        var kept = new List<int>(indices.Length);
        // An incomplete last triple is ignored: 7 indices give triangles at 0 and 3 only.
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (!ValidIndices(vertices.Length, indices, t)) continue;
            kept.Add(indices[t]);
            kept.Add(indices[t + 1]);
            kept.Add(indices[t + 2]);
        }
        if (kept.Count == 0) return;
        var mesh = new TriangleMesh((ReadOnlySpan<JVector>)points, (ReadOnlySpan<int>)kept.ToArray(), true);
        // Counts the mesh's own triangles, since it may hold fewer than kept once degenerate ones
        // are left out.
        for (var i = 0; i < mesh.Indices.Length; i++) shapes.Add(new TriangleColliderShape(owner, mesh, i));
    }
}
