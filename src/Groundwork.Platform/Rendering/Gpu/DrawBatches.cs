using System.Numerics;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>Instances of one mesh with one material, collected for a single instanced draw.</summary>
internal sealed class OpaqueBatch(MeshData mesh, Material material, bool castShadows)
{
    public readonly MeshData Mesh = mesh;
    public readonly Material Material = material;
    public readonly bool CastShadows = castShadows;
    /// <summary>World matrices, transposed for Raylib.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[8];
    public int Count;
    /// <summary>Smallest distance from the eye to the far side of an instance's bounds: batches are drawn in this order, so near props fill the depth buffer before the ground.</summary>
    public float DrawKey;

    public void Add(in Matrix4x4 world, Vector3 eye)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = Matrix4x4.Transpose(world);
        var centre = Vector3.Transform(Mesh.BoundsCenter, world);
        var scale = MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        var radius = (Mesh.BoundsMax - Mesh.BoundsMin).Length() * 0.5f * MathF.Sqrt(scale);
        var key = Vector3.Distance(centre, eye) + radius;
        if (Count == 1 || key < DrawKey) DrawKey = key;
    }
}

/// <summary>One transparent surface, drawn on its own after the opaque ones, farthest first.</summary>
internal struct TransparentDraw
{
    public MeshData Mesh;
    public Material Material;
    public Matrix4x4 Transform;
    public float Distance;
}

/// <summary>The frame's draw lists: opaque batches keyed by mesh, material and shadow casting, plus sorted transparent draws.</summary>
internal sealed class DrawBatches
{
    private readonly Dictionary<(MeshData, Material, bool), OpaqueBatch> _byKey = [];
    private readonly List<OpaqueBatch> _active = [];
    private TransparentDraw[] _transparent = new TransparentDraw[32];

    public List<OpaqueBatch> Opaque => _active;
    public int TransparentCount { get; private set; }
    public Span<TransparentDraw> Transparent => _transparent.AsSpan(0, TransparentCount);

    public void Build(RenderWorld world, Vector3 eye)
    {
        foreach (var b in _active) b.Count = 0;
        _active.Clear();
        TransparentCount = 0;
        var poses = world.PoseSource;
        foreach (var r in world.Renderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || r.materials.Length == 0) continue;
            Matrix4x4 matrix;
            if (poses is null || !poses.TryGetRenderMatrix(r.Node, out matrix)) matrix = r.Node.WorldMatrix;
            foreach (var m in r.materials)
            {
                if (m is null) continue;
                if (m.IsTransparent)
                {
                    if (m.color.A <= 0.002f) continue;
                    AddTransparent(mesh, m, matrix, eye);
                    continue;
                }
                var key = (mesh, m, r.castShadows);
                if (!_byKey.TryGetValue(key, out var batch))
                {
                    batch = new OpaqueBatch(mesh, m, r.castShadows);
                    _byKey[key] = batch;
                }
                if (batch.Count == 0) _active.Add(batch);
                batch.Add(matrix, eye);
            }
        }
        SortFarthestFirst(Transparent);
        SortByDrawKey(_active);
        if (_byKey.Count > 4 * _active.Count + 256) Prune();
    }

    private void AddTransparent(MeshData mesh, Material m, in Matrix4x4 world, Vector3 eye)
    {
        if (TransparentCount == _transparent.Length) Array.Resize(ref _transparent, TransparentCount * 2);
        ref var d = ref _transparent[TransparentCount++];
        d.Mesh = mesh;
        d.Material = m;
        d.Transform = Matrix4x4.Transpose(world);
        d.Distance = Vector3.DistanceSquared(Vector3.Transform(mesh.BoundsCenter, world), eye);
    }

    // Insertion sort: few transparent surfaces, nearly in order from frame to frame, and
    // Span.Sort with a comparer allocates a delegate per call.
    private static void SortFarthestFirst(Span<TransparentDraw> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Distance < item.Distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static void SortByDrawKey(List<OpaqueBatch> batches)
    {
        for (var i = 1; i < batches.Count; i++)
        {
            var item = batches[i];
            var j = i - 1;
            while (j >= 0 && batches[j].DrawKey > item.DrawKey)
            {
                batches[j + 1] = batches[j];
                j--;
            }
            batches[j + 1] = item;
        }
    }

    // Keys of meshes and materials no longer drawn would otherwise pile up.
    private void Prune()
    {
        var stale = new List<(MeshData, Material, bool)>();
        foreach (var (key, batch) in _byKey)
            if (batch.Count == 0) stale.Add(key);
        foreach (var key in stale) _byKey.Remove(key);
    }
}
