using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Shell;

/// <summary>Tweens of material values; the tween stops quietly with the renderer that shows the material.</summary>
public static class MaterialTweens
{
    private static readonly Func<object, float> AlphaOf = static o => ((Material)o).alpha;
    private static readonly Action<object, float> SetAlpha = static (o, v) => ((Material)o).alpha = v;

    public static Tween Fade(Component owner, Material material, float to, float duration) =>
        owner.Engine?.Tweens.To(material, AlphaOf, SetAlpha, to, duration).SetLink(owner) ?? default;
}
