using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Shell;

/// <summary>
/// Tweens of material values; the tween stops quietly with the renderer that shows the material.
/// A material shared by other renderers is split off for the owner's renderer first, so only its node fades.
/// </summary>
public static class MaterialTweens
{
    private static readonly Func<object, float> AlphaOf = static o => ((Material)o).alpha;
    private static readonly Action<object, float> SetAlpha = static (o, v) => ((Material)o).alpha = v;

    public static Tween Fade(Component owner, Material material, float to, float duration)
    {
        if (owner is MeshRenderer renderer) material = renderer.OwnMaterial(material);
        return owner.Engine?.Tweens.To(material, AlphaOf, SetAlpha, to, duration).SetLink(owner) ?? default;
    }
}
