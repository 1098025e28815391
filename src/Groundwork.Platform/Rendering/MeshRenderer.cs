using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Draws the node's <see cref="MeshFilter"/> mesh with its materials (each material is a pass over
/// the whole mesh; the first is <see cref="material"/>). Switching the component off hides it.
/// </summary>
public sealed class MeshRenderer : Component, ISlotted, ILevelDataFields
{
    public Material[] materials = [];
    public bool castShadows = true;

    private MeshFilter? _filter;

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Where this renderer is baked into a merged static mesh (drawn from there, not on its own).</summary>
    internal StaticMember? Merged { get; set; }

    /// <summary>Changed after a merge once: it draws on its own from then on.</summary>
    internal bool MergeRefused { get; set; }

    /// <summary>The first material (assigning replaces it, or sets the only one).</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null)
            {
                materials = [];
                return;
            }
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>
    /// The material at <paramref name="index"/>, made this renderer's own first: a shared
    /// (interned) material is replaced by a copy, so changing it (a fade, a highlight) changes
    /// only this node. Call it before changing a material at run time.
    /// </summary>
    public Material OwnMaterial(int index = 0)
    {
        var m = materials[index];
        if (m.IsShared)
        {
            m = m.Clone();
            materials[index] = m;
        }
        m.Owned = true;
        return m;
    }

    /// <summary>As <see cref="OwnMaterial(int)"/> for the slot holding <paramref name="material"/> (or the first).</summary>
    public Material OwnMaterial(Material material)
    {
        var index = Array.IndexOf(materials, material);
        return OwnMaterial(index < 0 ? 0 : index);
    }

    void ILevelDataFields.FieldsRead()
    {
        foreach (var m in materials)
            if (m is not null && !m.IsShared) m.FromLevelData = true;
    }

    public MeshData? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed || !ReferenceEquals(_filter.Node, Node)) _filter = Node.GetComponent<MeshFilter>();
            return _filter?.mesh;
        }
    }

    /// <summary>World-space centre of the mesh bounds (for sorting transparent surfaces).</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var m = Mesh;
            return m is null ? Node.Position : Vector3.Transform(m.BoundsCenter, Node.WorldMatrix);
        }
    }

    protected internal override void OnEnable() => Engine?.Rendering.Register(this);
    protected internal override void OnDisable() => Engine?.Rendering.Unregister(this);
}
