using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Models;

/// <summary>One drawable piece of a model: a triangle mesh and the material it is drawn with.</summary>
public sealed record ModelSurface(MeshData Mesh, Material Material);

/// <summary>
/// A node of a model's hierarchy, already in our axes: its local transform relative to
/// <see cref="Parent"/> (an index into <see cref="ModelData.Parts"/>, -1 for a root) and its surfaces.
/// </summary>
public sealed record ModelPart(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale, IReadOnlyList<ModelSurface> Surfaces);

/// <summary>
/// A model read from a file, shared by every node that names it: parts come parents first.
/// Its meshes and materials are never changed; instances draw with copies of the materials.
/// </summary>
public sealed class ModelData(string file, IReadOnlyList<ModelPart> parts)
{
    /// <summary>The file as messages name it (relative to the content folder).</summary>
    public string File { get; } = file;
    public IReadOnlyList<ModelPart> Parts { get; } = parts;

    public int MeshCount => Parts.Sum(p => p.Surfaces.Count);
    public int VertexCount => Parts.Sum(p => p.Surfaces.Sum(s => s.Mesh.VertexCount));

    public ModelPart? Find(string name) => Parts.FirstOrDefault(p => p.Name == name);

    public override string ToString() => $"{File} ({Parts.Count} nodes, {MeshCount} meshes, {VertexCount} vertices)";
}
