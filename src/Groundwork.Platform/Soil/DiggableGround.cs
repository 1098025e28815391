using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Soil;

/// <summary>
/// A patch of ground that can be dug (level data): <see cref="sizeX"/> × <see cref="sizeZ"/> metres of
/// soil in cells of <see cref="cellSize"/>, centred on the node, its surface at the node's height, down
/// to <see cref="soilDepth"/> below it. Draws as one mesh per chunk (child nodes, with the materials of
/// the node's own <see cref="MeshRenderer"/>) and collides through a <see cref="SoilCollider"/> on the node
/// (mark the node static) unless <see cref="solid"/> is off. Each frame the soil slumps a few passes and only the dirty chunks are redone.
/// Tools cut and pour in world space through <see cref="Cut"/> and <see cref="Deposit"/>.
/// </summary>
public sealed class DiggableGround : Component
{
    [Measured(Measure.Size)]
    public float sizeX = 10f;
    [Measured(Measure.Size)]
    public float sizeZ = 10f;
    [Measured(Measure.Size)]
    public float cellSize = 0.1f;
    [Measured(Measure.Size)]
    public float soilDepth = 3f;
    /// <summary>Degrees from level; loose dry earth stands at about 30 to 37.</summary>
    public float angleOfRepose = 34f;
    public int chunkCells = 16;
    /// <summary>Slope passes per frame: a heap settles over a few frames, not at once.</summary>
    public int slumpPasses = 8;
    /// <summary>Off: no collider (a load riding in a truck's bed, whose own walls and floor are solid).</summary>
    public bool solid = true;

    private SoilField? _field;
    private SoilChunkMeshes? _meshes;
    private SoilCollider? _collider;
    private MeshRenderer[] _chunkRenderers = [];
    private int[] _detail = [];

    public SoilField Field => _field ??= BuildField();
    public SoilChunkMeshes? ChunkMeshes => _meshes;
    public SoilCollider? Collider => _collider;

    protected internal override void Awake()
    {
        var field = Field;
        _meshes = new SoilChunkMeshes(field, Node.Name);
        _chunkRenderers = new MeshRenderer[_meshes.Meshes.Length];
        _detail = new int[_meshes.Meshes.Length];
        var look = Node.GetComponent<MeshRenderer>();
        for (var c = 0; c < _meshes.Meshes.Length; c++)
        {
            var chunk = new Node($"{Node.Name} chunk {c}") { Layer = Node.Layer };
            chunk.SetParent(Node, false);
            var filter = chunk.AddComponent<MeshFilter>();
            filter.mesh = _meshes.MeshOf(c);
            var renderer = chunk.AddComponent<MeshRenderer>();
            if (look is not null)
            {
                renderer.materials = look.materials;
                renderer.castShadows = look.castShadows;
            }
            _chunkRenderers[c] = renderer;
        }
        if (solid)
        {
            _collider = Node.GetComponent<SoilCollider>() ?? Node.AddComponent<SoilCollider>();
            _collider.Field = field;
        }
        field.Chunks.Clear();
    }

    protected internal override void LateUpdate()
    {
        Settle(slumpPasses);
        if (Engine?.Rendering.MainCamera is { } camera) ChooseDetail(camera);
    }

    /// <summary>
    /// Gives each chunk the coarsest detail that looks the same from <paramref name="camera"/> (<see cref="SoilDetail"/>),
    /// so the chunks around the camera (and the tool working there) keep their full mesh. Built details are kept, so choosing allocates nothing once warm.
    /// </summary>
    public void ChooseDetail(Camera camera)
    {
        if (_meshes is null) return;
        var eye = ToField(camera.Node.Position);
        for (var c = 0; c < _detail.Length; c++)
        {
            var detail = SoilDetail.For(_meshes, c, eye, Field.CellSize, camera.fieldOfView);
            if (detail == _detail[c]) continue;
            _detail[c] = detail;
            DrawChunk(c);
        }
    }

    /// <summary>The detail each chunk draws at (0 full; see <see cref="SoilChunkMeshes.MeshOf(int, int)"/>).</summary>
    public int DetailOf(int chunk) => _detail[chunk];

    /// <summary>Slumps up to <paramref name="passes"/> passes, then redraws and refits the dirty chunks.</summary>
    public void Settle(int passes)
    {
        var field = Field;
        field.Slump(passes);
        var chunks = field.Chunks;
        for (var k = 0; k < chunks.DirtyCount; k++)
        {
            var c = chunks.DirtyAt(k);
            if (_meshes is not null)
            {
                _meshes.Refresh(c);
                DrawChunk(c);
            }
            _collider?.RefreshChunk(c);
        }
        chunks.Clear();
    }

    // A level chunk under a static node is baked into the static scenery as its quad; once dug it
    // draws its full mesh on its own from then on (taken out quietly: soil is meant to change).
    private void DrawChunk(int chunk)
    {
        var mesh = _meshes!.MeshOf(chunk, _detail[chunk]);
        var renderer = _chunkRenderers[chunk];
        if (renderer.IsDestroyed || renderer.Node.GetComponent<MeshFilter>() is not { } filter || ReferenceEquals(filter.mesh, mesh)) return;
        renderer.MergeRefused = true;
        Engine?.Rendering.StaticMerge.Release(renderer);
        filter.mesh = mesh;
    }

    /// <summary>Cuts with an edge moved from (a0, b0) to (a1, b1), world points; at most <paramref name="maxVolume"/> m³. Returns the volume cut.</summary>
    public float Cut(Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, float maxVolume) =>
        Field.Cut(ToField(a0), ToField(b0), ToField(a1), ToField(b1), maxVolume);

    /// <summary>Raises the soil under an edge moved from (a0, b0) to (a1, b1), world points, up to the edge; at most <paramref name="maxVolume"/> m³. Returns the volume placed.</summary>
    public float Fill(Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, float maxVolume) =>
        Field.Fill(ToField(a0), ToField(b0), ToField(a1), ToField(b1), maxVolume);

    /// <summary>Pours <paramref name="volume"/> m³ as a heap at a world point. Returns the volume placed (0 off the field).</summary>
    public float Deposit(Vector3 worldPoint, float volume, float radius)
    {
        var p = ToField(worldPoint);
        return Field.Contains(p.X, p.Z) ? Field.Deposit(p.X, p.Z, volume, radius) : 0f;
    }

    /// <summary>True when the world point lies over the field.</summary>
    public bool Covers(Vector3 worldPoint)
    {
        var p = ToField(worldPoint);
        return Field.Contains(p.X, p.Z);
    }

    /// <summary>World height of the soil surface below a world point (clamped to the field's edge).</summary>
    public float SurfaceY(Vector3 worldPoint)
    {
        var p = ToField(worldPoint);
        return Node.TransformPoint(new Vector3(p.X, Field.HeightAt(p.X, p.Z), p.Z)).Y;
    }

    /// <summary>World height of the hard floor under the soil below a world point.</summary>
    public float FloorY(Vector3 worldPoint)
    {
        var p = ToField(worldPoint);
        return Node.TransformPoint(new Vector3(p.X, Field.FloorHeight, p.Z)).Y;
    }

    public Vector3 ToField(Vector3 world) => Node.InverseTransformPoint(world);

    private SoilField BuildField()
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), $"DiggableGround on '{Node?.Path}': cellSize must be above 0, got {cellSize}");
        var columns = (int)MathF.Round(sizeX / cellSize) + 1;
        var rows = (int)MathF.Round(sizeZ / cellSize) + 1;
        try
        {
            return new SoilField(columns, rows, cellSize, angleOfRepose, -soilDepth, chunkCells);
        }
        catch (ArgumentException ex)
        {
            throw new ArgumentException($"DiggableGround on '{Node?.Path}': {ex.Message}", ex);
        }
    }
}
