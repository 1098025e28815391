using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// One shared material per distinct set of values written inline in level data
/// (engine.Rendering.Materials): a renderer switched on draws with the shared instance, so equal
/// meshes with equal-looking materials batch into one instanced draw. Materials made in code, and
/// ones split off with <see cref="MeshRenderer.OwnMaterial(int)"/>, are left as they are.
/// </summary>
public sealed class MaterialInterner
{
    private readonly Dictionary<Key, Material> _shared = [];

    /// <summary>Distinct shared materials so far.</summary>
    public int Count => _shared.Count;

    internal void Intern(MeshRenderer renderer)
    {
        var materials = renderer.materials;
        for (var i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m is null || !m.FromLevelData || m.Owned || m.IsShared) continue;
            var key = new Key(m.color, m.emissive, m.texture, m.tiling);
            if (_shared.TryGetValue(key, out var shared) && shared.IsShared)
            {
                materials[i] = shared;
                continue;
            }
            m.IsShared = true;
            _shared[key] = m;
        }
    }

    // The name is left out: two "spoil" and "trench spoil" of one colour look the same.
    private readonly record struct Key(Color Color, Color Emissive, TextureData? Texture, Vector2 Tiling);
}
