using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Models;

/// <summary>
/// Puts a model under a node: one child node per model node with its local transform, a
/// <see cref="MeshFilter"/> with the shared mesh and a <see cref="MeshRenderer"/> per surface
/// (a node of several surfaces gets one child per surface), and the colliders asked for.
/// </summary>
public static class ModelInstance
{
    /// <remarks>The model's nodes are static when <paramref name="under"/> is: a static prop's colliders never move.</remarks>
    public static void Build(ModelData model, Node under, ModelCollider collider = ModelCollider.None)
    {
        var nodes = new Node[model.Parts.Count];
        for (var i = 0; i < nodes.Length; i++)
        {
            var part = model.Parts[i];
            var node = new Node(part.Name) { IsStatic = under.IsStatic };
            node.SetParent(part.Parent < 0 ? under : nodes[part.Parent], worldPositionStays: false);
            node.LocalPosition = part.Position;
            node.LocalRotation = part.Rotation;
            node.LocalScale = part.Scale;
            nodes[i] = node;
            if (part.Surfaces.Count == 1) AddSurface(node, part.Surfaces[0], collider);
            else
                for (var s = 0; s < part.Surfaces.Count; s++)
                {
                    var piece = new Node($"{part.Name} {s}") { IsStatic = under.IsStatic };
                    piece.SetParent(node, worldPositionStays: false);
                    AddSurface(piece, part.Surfaces[s], collider);
                }
        }
    }

    private static void AddSurface(Node node, ModelSurface surface, ModelCollider collider)
    {
        node.AddComponent<MeshFilter>().mesh = surface.Mesh;
        // A copy per renderer, interned by value when it is switched on, as level data's own materials are.
        var material = surface.Material.Clone();
        material.FromLevelData = true;
        node.AddComponent<MeshRenderer>().materials = [material];
        if (collider == ModelCollider.None) return;
        var mesh = node.AddComponent<MeshCollider>();
        mesh.convex = collider == ModelCollider.Convex;
        mesh.SetMesh(surface.Mesh.Vertices, surface.Mesh.Indices);
    }
}
