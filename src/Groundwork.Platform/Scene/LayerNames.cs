namespace Groundwork.Platform.Scene;

/// <summary>The 32 named layers of the project. Unnamed layers have an empty name.</summary>
public sealed class LayerNames
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private readonly string[] _names = new string[32];

    public LayerNames()
    {
        Array.Fill(_names, string.Empty);
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
    }

    public string this[int layer] => (uint)layer < 32 ? _names[layer] : string.Empty;

    public void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0..31");
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>Layer index of a name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_names, name);
    }

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
