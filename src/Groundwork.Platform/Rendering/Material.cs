using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// How a surface looks under the scene's one lit shader: base colour (its alpha below 1 puts the
/// surface in the transparent pass, drawn back to front), an emissive colour added unlit, and an
/// optional texture multiplied with the colour. Shared by every renderer it is assigned to.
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

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => name;
}
