using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Gives the materials of its node's <see cref="MeshRenderer"/> a texture painted in code
/// (a checkerboard or value noise between two colours), so level data can texture a surface
/// without picture files. Applied when the component wakes.
/// </summary>
public sealed class ProceduralTexture : Component
{
    public TexturePattern pattern = TexturePattern.Checker;
    /// <summary>Pixels along each side.</summary>
    public int size = 64;
    /// <summary>Checker squares or noise cells along each side (noise: must divide the size).</summary>
    public int cells = 8;
    public Color colorA = Color.White;
    public Color colorB = Color.Gray;
    public int seed = 1;
    public Vector2 tiling = Vector2.One;

    public TextureData? texture { get; private set; }

    protected internal override void Awake()
    {
        var renderer = Node.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Engine?.Log.Error($"ProceduralTexture on '{Node.Path}': the node has no MeshRenderer to texture");
            return;
        }
        if (size < 1 || size > TextureData.MaxSize)
        {
            Engine?.Log.Error($"ProceduralTexture on '{Node.Path}': size {size} is outside 1..{TextureData.MaxSize}");
            return;
        }
        try
        {
            texture = pattern == TexturePattern.Noise
                ? TextureData.Noise(size, cells, colorA, colorB, seed)
                : TextureData.Checker(size, cells, colorA, colorB);
        }
        catch (ArgumentException ex)
        {
            Engine?.Log.Error($"ProceduralTexture on '{Node.Path}': {pattern} of size {size} with {cells} cells: {ex.Message}");
            return;
        }
        for (var i = 0; i < renderer.materials.Length; i++)
        {
            if (renderer.materials[i] is null) continue;
            // Its own texture: a material shared with other nodes is split off first.
            var m = renderer.OwnMaterial(i);
            m.texture = texture;
            m.tiling = tiling;
        }
    }
}
