using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Rendering.Meshes;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// The mesh of a node. Level data picks a <see cref="shape"/> and its measures; code may assign
/// <see cref="mesh"/> directly (terrain, imported shapes). Identical primitives share one mesh,
/// so their renderers batch together.
/// </summary>
public sealed class MeshFilter : Component
{
    public MeshShape shape = MeshShape.None;
    /// <summary>Box edge lengths; plane width (x) and depth (z).</summary>
    [Measured(Measure.Size)]
    public Vector3 size = Vector3.One;
    /// <summary>Cylinder, cone, sphere and capsule radius.</summary>
    [Measured(Measure.Size)]
    public float radius = 0.5f;
    /// <summary>Cylinder and cone height; capsule length between the caps.</summary>
    [Measured(Measure.Size)]
    public float height = 1f;
    public int segments = 24;
    /// <summary>Extrusion outline in the XY plane and its depth along Z.</summary>
    [Measured(Measure.Position)]
    public Vector2[] outline = [];
    [Measured(Measure.Size)]
    public float depth = 1f;
    [Measured(Measure.Size)]
    public float bevel;
    public int bevelSegments = 2;

    private MeshData? _mesh;
    private bool _failed;

    /// <summary>The mesh drawn and collided with; null when the fields describe no valid shape (logged once).</summary>
    public MeshData? mesh
    {
        get
        {
            if (_mesh is null && shape != MeshShape.None && !_failed) _mesh = TryBuild();
            return _mesh;
        }
        set
        {
            _mesh = value;
            _failed = false;
        }
    }

    protected internal override void Awake() => _ = mesh;

    private MeshData? TryBuild()
    {
        try
        {
            return Build();
        }
        catch (ArgumentException ex)
        {
            _failed = true;
            Engine?.Log.Error($"MeshFilter on '{Node?.Path}': {shape} cannot be built: {ex.Message}");
            return null;
        }
    }

    private MeshData Build()
    {
        var cache = Engine?.Rendering.Meshes;
        return shape switch
        {
            MeshShape.Extrusion => Extrusion.Build(outline, depth, bevel, bevelSegments, Node?.Name ?? "extrusion"),
            _ when cache is not null => cache.Get(shape, size, radius, height, segments),
            _ => MeshCache.Create(shape, size, radius, height, segments),
        };
    }
}
