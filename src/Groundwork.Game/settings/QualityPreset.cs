namespace Groundwork.Game.Settings;

/// <summary>
/// A picture quality preset: how far the world is drawn and whether the window smooths edges
/// (MSAA, from the next start). MSAA is the dearest part of a frame on a software rasteriser
/// (4x about doubles its fill cost), so only HIGH has it.
/// </summary>
public sealed record QualityPreset(string Name, float DrawDistance, bool Msaa)
{
    public static readonly QualityPreset[] All =
    [
        new("LOW", 150f, false),
        new("MEDIUM", 300f, false),
        new("HIGH", float.PositiveInfinity, true),
    ];

    /// <summary>The default on a software rasteriser (MEDIUM: the full picture without MSAA).</summary>
    public const int SoftwareDefault = 1;
}
