using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// How a surface looks under the scene's one lit shader: base colour (its alpha below 1 puts the
/// surface in the transparent pass, drawn back to front), an emissive colour added unlit, and an
/// optional texture multiplied with the colour. Shared by every renderer it is assigned to; level
/// data's inline materials of equal values become one shared instance (<see cref="IsShared"/>), so
/// change one at run time only through <see cref="MeshRenderer.OwnMaterial"/>.
/// </summary>
public sealed class Material
{
    public string name = "material";
    public Color color = Color.White;
    public Color emissive = Color.Black;
    public TextureData? texture;
    /// <summary>How many times the texture repeats across the mesh's UV range.</summary>
    public Vector2 tiling = Vector2.One;

    public Material() { }

    public Material(Color color, string name = "material")
    {
        this.color = color;
        this.name = name;
    }

    /// <summary>The colour's alpha (tweens fade materials through this).</summary>
    public float alpha
    {
        get => color.A;
        set => color.A = value;
    }

    public bool IsTransparent => color.A < 0.999f;

    /// <summary>Interned: the one instance every renderer with these values from level data draws with.</summary>
    public bool IsShared { get; internal set; }

    /// <summary>Written inline in level data, so interned by value when its renderer is switched on.</summary>
    internal bool FromLevelData { get; set; }

    /// <summary>Split off for one renderer to change at run time: never interned.</summary>
    internal bool Owned { get; set; }

    /// <summary>A copy of the values that no renderer shares.</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.IsShared = false;
        copy.FromLevelData = false;
        copy.Owned = false;
        return copy;
    }

    public override string ToString() => name;
}
