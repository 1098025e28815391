using System.Numerics;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>Instances of one mesh with one material, collected for a single instanced draw.</summary>
internal sealed class OpaqueBatch(MeshData mesh, Material material, bool castShadows)
{
    public readonly MeshData Mesh = mesh;
    /// <summary>The material (unused by shadow-caster batches, which group by mesh alone).</summary>
    public readonly Material Material = material;
    public readonly bool CastShadows = castShadows;
    /// <summary>World matrices, transposed for Raylib.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[8];
    public int Count;
    /// <summary>Smallest distance from the eye to the far side of an instance's bounds: batches are drawn in this order, so near props fill the depth buffer before the ground.</summary>
    public float DrawKey;

    public void Add(in Matrix4x4 transposed, float key)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = transposed;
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

/// <summary>
/// The frame's draw lists, culled against the eye's and the sun's frustums: opaque batches by
/// mesh and material, shadow casters by mesh alone, and transparent draws sorted far to near.
/// </summary>
internal sealed class DrawBatches
{
    private readonly Dictionary<(MeshData, Material), OpaqueBatch> _byKey = [];
    private readonly Dictionary<MeshData, OpaqueBatch> _casterByMesh = new(ReferenceEqualityComparer.Instance);
    private readonly List<OpaqueBatch> _active = [];
    private readonly List<OpaqueBatch> _casters = [];
    private TransparentDraw[] _transparent = new TransparentDraw[32];
    private readonly List<(MeshData, Material)> _stale = [];
    private readonly List<MeshData> _staleCasters = [];
    private readonly Material[] _one = new Material[1];
    private float _pixelScale;
    private Vector3 _shadowSweep;
    private long _builds;

    public List<OpaqueBatch> Opaque => _active;
    public List<OpaqueBatch> ShadowCasters => _casters;
    public int Culled { get; private set; }
    public int TransparentCount { get; private set; }
    public Span<TransparentDraw> Transparent => _transparent.AsSpan(0, TransparentCount);

    /// <summary>A surface whose bounds cover less than this radius on screen (pixels) is left out of the eye pass.</summary>
    public const float MinPixelRadius = 0.5f;

    /// <summary>
    /// Collects the frame's draws. <paramref name="pixelScale"/> turns bounds radius over distance
    /// into pixels on screen (the projection's vertical scale times half the height; 0 culls
    /// nothing by size). <paramref name="shadowSweep"/> is the sun's direction times the longest
    /// shadow the map holds: a caster whose bounds, swept along it, never enter the view casts
    /// nothing that can be seen and is left out of the shadow pass.
    /// </summary>
    public void Build(RenderWorld world, Vector3 eye, in Frustum view, in Frustum? sun, float pixelScale = 0f, Vector3 shadowSweep = default)
    {
        _pixelScale = pixelScale;
        _shadowSweep = shadowSweep;
        foreach (var b in _active) b.Count = 0;
        foreach (var b in _casters) b.Count = 0;
        _active.Clear();
        _casters.Clear();
        TransparentCount = 0;
        Culled = 0;
        var poses = world.PoseSource;
        world.StaticMerge.Refresh();
        foreach (var r in world.Renderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || r.materials.Length == 0 || r.Merged is not null) continue;
            Matrix4x4 matrix;
            if (poses is null || !poses.TryGetRenderMatrix(r.Node, out matrix)) matrix = r.Node.WorldMatrix;
            Add(mesh, r.materials, r.castShadows, matrix, eye, view, sun);
        }
        var merged = world.StaticMerge.Meshes;
        for (var i = 0; i < merged.Count; i++)
        {
            var m = merged[i];
            _one[0] = m.Material;
            Add(m.Mesh, _one, m.CastShadows, Matrix4x4.Identity, eye, view, sun);
        }
        SortFarthestFirst(Transparent);
        SortByDrawKey(_active);
        if (++_builds % 600 == 0) Prune();
    }

    private void Add(MeshData mesh, Material[] materials, bool castShadows, in Matrix4x4 matrix, Vector3 eye, in Frustum view, in Frustum? sun)
    {
        var centre = Vector3.Transform(mesh.BoundsCenter, matrix);
        var radius = BoundingRadius(mesh, matrix);
        var distance = Vector3.Distance(centre, eye);
        // Props too small to cover a pixel are not worth a draw (they still cast shadows).
        var seen = view.Intersects(centre, radius) && (_pixelScale <= 0f || radius * _pixelScale >= MinPixelRadius * distance);
        var casts = castShadows && sun is { } s && s.Intersects(centre, radius) && (seen || view.IntersectsSwept(centre, radius, _shadowSweep));
        if (!seen && !casts)
        {
            Culled++;
            return;
        }
        var transposed = Matrix4x4.Transpose(matrix);
        // Sized boxes and cylinders are drawn as their unit mesh stretched, so equal materials share a draw.
        var unit = mesh.UnitForm;
        var unitTransposed = unit is null ? default : Matrix4x4.Transpose(Matrix4x4.CreateScale(mesh.UnitScale) * matrix);
        var key = distance + radius;
        var anyOpaque = false;
        foreach (var m in materials)
        {
            if (m is null) continue;
            if (m.IsTransparent)
            {
                if (seen && m.color.A > 0.002f) AddTransparent(mesh, m, transposed, key - radius);
                continue;
            }
            anyOpaque = true;
            if (!seen) continue;
            var asUnit = unit is not null && (m.texture is null || mesh.UnitFormKeepsUvs);
            var drawn = asUnit ? unit! : mesh;
            if (!_byKey.TryGetValue((drawn, m), out var batch))
            {
                batch = new OpaqueBatch(drawn, m, true);
                _byKey[(drawn, m)] = batch;
            }
            if (batch.Count == 0) _active.Add(batch);
            batch.Add(asUnit ? unitTransposed : transposed, key);
        }
        if (casts && anyOpaque)
        {
            var drawn = unit ?? mesh;
            if (!_casterByMesh.TryGetValue(drawn, out var caster))
            {
                caster = new OpaqueBatch(drawn, null!, true);
                _casterByMesh[drawn] = caster;
            }
            if (caster.Count == 0) _casters.Add(caster);
            caster.Add(unit is null ? transposed : unitTransposed, key);
        }
    }
    private static float BoundingRadius(MeshData mesh, in Matrix4x4 m)
    {
        var scale = MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
        return (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Sqrt(scale);
    }

    private void AddTransparent(MeshData mesh, Material m, in Matrix4x4 transposed, float distance)
    {
        if (TransparentCount == _transparent.Length) Array.Resize(ref _transparent, TransparentCount * 2);
        ref var d = ref _transparent[TransparentCount++];
        d.Mesh = mesh;
        d.Material = m;
        d.Transform = transposed;
        d.Distance = distance;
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

    // Batches of meshes and materials no longer drawn would otherwise keep them alive.
    private void Prune()
    {
        foreach (var (key, batch) in _byKey)
            if (batch.Count == 0) _stale.Add(key);
        foreach (var key in _stale) _byKey.Remove(key);
        _stale.Clear();
        foreach (var (mesh, batch) in _casterByMesh)
            if (batch.Count == 0) _staleCasters.Add(mesh);
        foreach (var mesh in _staleCasters) _casterByMesh.Remove(mesh);
        _staleCasters.Clear();
    }
}
