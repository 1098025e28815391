using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Static scenery merged into a few large meshes (engine.Rendering.StaticMerge): the renderers of
/// nodes marked static (themselves or an ancestor) are baked, in world space, into one mesh per
/// material and shadow setting in each square cell of <see cref="CellSize"/> metres, so a fence
/// of many panels is a draw per cell and the cells are still culled one by one.
/// A merged node that moves, switches off, or gets another mesh or material is taken back out:
/// its cell is rebuilt without it before the next frame is drawn, and the node draws on its own
/// from then on (logged once at info level, so a level designer sees which static node moves).
/// Meshes repeated on <see cref="InstancedUses"/> or more static nodes stay instanced (one draw
/// for all of them already). Big meshes (terrain) and transparent ones are left to draw on their own; a body the physics
/// moves changes its node's pose, so it is taken out the same way.
/// </summary>
public sealed class StaticMerge
{
    public const float CellSize = 40f;
    /// <summary>Meshes with more vertices than this draw on their own: merging would only copy them.</summary>
    public const int MaxMemberVertices = 4096;
    /// <summary>A mesh on at least this many static nodes joining together stays instanced.</summary>
    public const int InstancedUses = 4;
    /// <summary>Fewer static renderers than this switching on together are not merged.</summary>
    public const int MinBatch = 8;
    private const int MaxMergedVertices = ushort.MaxValue;

    private readonly RenderWorld _world;
    private readonly List<MeshRenderer> _pending = [];
    private readonly Dictionary<(int, int), Cell> _cells = [];
    private readonly List<Cell> _dirty = [];
    private readonly List<MergedMesh> _meshes = [];
    private readonly List<StaticMember> _released = [];
    private readonly Dictionary<MeshData, int> _uses = new(ReferenceEqualityComparer.Instance);
    private bool _enabled = true;

    internal StaticMerge(RenderWorld world) => _world = world;

    /// <summary>Merging on (the default); switched off, every renderer draws on its own.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value)
                foreach (var r in _world.Renderers) Consider(r);
            else
            {
                foreach (var cell in _cells.Values)
                    foreach (var m in cell.Members) m.Renderer.Merged = null;
                _cells.Clear();
                _meshes.Clear();
                _dirty.Clear();
                _pending.Clear();
            }
        }
    }

    /// <summary>The merged meshes to draw, in world space.</summary>
    public IReadOnlyList<MergedMesh> Meshes => _meshes;

    /// <summary>Renderers baked into the merged meshes now.</summary>
    public int MergedCount { get; private set; }

    internal void Consider(MeshRenderer r)
    {
        if (!_enabled || r.Merged is not null || r.MergeRefused || !IsStaticInHierarchy(r.Node)) return;
        if (!_pending.Contains(r)) _pending.Add(r);
    }

    internal void Release(MeshRenderer r)
    {
        _pending.Remove(r);
        if (r.Merged is not { } member) return;
        member.Cell.Members.Remove(member);
        MarkDirty(member.Cell);
        r.Merged = null;
        MergedCount--;
    }

    /// <summary>Takes out what changed and bakes what joined; called before each frame's draw lists are built.</summary>
    internal void Refresh()
    {
        if (!_enabled) return;
        foreach (var cell in _cells.Values)
            foreach (var m in cell.Members)
                if (m.Changed()) _released.Add(m);
        foreach (var m in _released)
        {
            m.Renderer.MergeRefused = true;
            Release(m.Renderer);
            _world.Log.Info($"render: static node '{m.Renderer.Node.Path}' changed after it was merged; it draws on its own from now on");
        }
        _released.Clear();
        if (_pending.Count > 0) BakePending();
        if (_dirty.Count == 0) return;
        foreach (var cell in _dirty)
        {
            cell.Rebuild();
            // Cells of an unloaded scene go with it.
            if (cell.Members.Count == 0) _cells.Remove(cell.Key);
        }
        _dirty.Clear();
        _meshes.Clear();
        foreach (var cell in _cells.Values) _meshes.AddRange(cell.Meshes);
    }

    private void BakePending()
    {
        // A mesh placed many times is already one instanced draw; baking it into every cell
        // would only make more draws.
        foreach (var r in _pending)
            if (r.Mesh is { } m) _uses[m] = _uses.GetValueOrDefault(m) + 1;
        // A few renderers switching on during play (a heap appearing in a truck, a node switched
        // back on) draw on their own: rebuilding their cell would cost more than their draws.
        if (_pending.Count < MinBatch) _pending.Clear();
        foreach (var r in _pending)
        {
            if (!r.IsActiveAndEnabled || !Mergeable(r) || _uses[r.Mesh!] >= InstancedUses) continue;
            var world = r.Node.WorldMatrix;
            var mesh = r.Mesh!;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            var key = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell(key);
            var member = new StaticMember(r, cell, world);
            cell.Members.Add(member);
            r.Merged = member;
            MergedCount++;
            MarkDirty(cell);
        }
        _pending.Clear();
        _uses.Clear();
    }

    private static bool Mergeable(MeshRenderer r)
    {
        if (r.Mesh is not { } mesh || mesh.VertexCount == 0 || mesh.VertexCount > MaxMemberVertices || r.materials.Length == 0) return false;
        foreach (var m in r.materials)
            if (m is null || m.IsTransparent) return false;
        return true;
    }

    private void MarkDirty(Cell cell)
    {
        if (!cell.Dirty)
        {
            cell.Dirty = true;
            _dirty.Add(cell);
        }
    }

    private static bool IsStaticInHierarchy(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.IsStatic) return true;
        return false;
    }

    /// <summary>The renderers of one cell and the meshes baked from them.</summary>
    internal sealed class Cell((int, int) key)
    {
        public readonly (int, int) Key = key;
        public readonly List<StaticMember> Members = [];
        public readonly List<MergedMesh> Meshes = [];
        public bool Dirty;

        public void Rebuild()
        {
            Dirty = false;
            Meshes.Clear();
            var groups = new Dictionary<(Material, bool), List<StaticMember>>();
            foreach (var m in Members)
                foreach (var material in m.Materials)
                {
                    var key = (material, m.Renderer.castShadows);
                    if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
                    if (!list.Contains(m)) list.Add(m);
                }
            foreach (var ((material, shadows), list) in groups)
            {
                var start = 0;
                while (start < list.Count)
                {
                    var end = start;
                    var vertices = 0;
                    while (end < list.Count && (end == start || vertices + list[end].Mesh.VertexCount <= MaxMergedVertices))
                        vertices += list[end++].Mesh.VertexCount;
                    Meshes.Add(new MergedMesh(Bake(list, start, end, vertices, material.name), material, shadows));
                    start = end;
                }
            }
        }

        private static MeshData Bake(List<StaticMember> list, int start, int end, int vertexCount, string name)
        {
            var indexCount = 0;
            for (var i = start; i < end; i++) indexCount += list[i].Mesh.Indices.Length;
            var vertices = new Vector3[vertexCount];
            var normals = new Vector3[vertexCount];
            var uvs = new Vector2[vertexCount];
            var indices = new int[indexCount];
            int v = 0, k = 0;
            for (var i = start; i < end; i++)
            {
                var m = list[i];
                var mesh = m.Mesh;
                // The lit shader turns normals by the inverse transpose; do the same here.
                Matrix4x4.Invert(m.World, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                foreach (var index in mesh.Indices) indices[k++] = index + v;
                for (var j = 0; j < mesh.VertexCount; j++, v++)
                {
                    vertices[v] = Vector3.Transform(mesh.Vertices[j], m.World);
                    normals[v] = Vector3.TransformNormal(mesh.Normals[j], normalMatrix);
                    uvs[v] = mesh.Uvs[j];
                }
            }
            return new MeshData("merged " + name, vertices, normals, uvs, indices);
        }
    }
}

/// <summary>One merged mesh of a cell: world-space geometry drawn with one material.</summary>
public sealed record MergedMesh(MeshData Mesh, Material Material, bool CastShadows);

/// <summary>A renderer baked into a cell, with what it was baked from (to notice a change).</summary>
internal sealed class StaticMember
{
    private readonly uint _poseVersion;
    private readonly int _meshVersion;
    private readonly Material[] _array;
    private readonly bool _castShadows;

    public StaticMember(MeshRenderer renderer, StaticMerge.Cell cell, Matrix4x4 world)
    {
        Renderer = renderer;
        Cell = cell;
        World = world;
        Mesh = renderer.Mesh!;
        _meshVersion = Mesh.Version;
        _poseVersion = renderer.Node.PoseVersion;
        _array = renderer.materials;
        Materials = [.. renderer.materials];
        _castShadows = renderer.castShadows;
    }

    public MeshRenderer Renderer { get; }
    public StaticMerge.Cell Cell { get; }
    public Matrix4x4 World { get; }
    public MeshData Mesh { get; }
    public Material[] Materials { get; }

    public bool Changed()
    {
        var r = Renderer;
        if (r.Node.PoseVersion != _poseVersion || r.castShadows != _castShadows) return true;
        if (!ReferenceEquals(r.materials, _array) || !ReferenceEquals(r.Mesh, Mesh) || Mesh.Version != _meshVersion) return true;
        for (var i = 0; i < Materials.Length; i++)
            if (!ReferenceEquals(_array[i], Materials[i]) || Materials[i].IsTransparent) return true;
        return false;
    }
}
