namespace Groundwork.Platform.Rendering;

/// <summary>The pictures a <see cref="ProceduralTexture"/> can paint.</summary>
public enum TexturePattern
{
    Checker,
    Noise,
}
