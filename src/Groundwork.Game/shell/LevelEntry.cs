namespace Groundwork.Game.Shell;

/// <summary>
/// One level of the level list: its number (its place in play order, from 1), its name (the
/// level root's name, which also names its input bot), the title on its tile, the level prefab,
/// the machine prefab it is played with, an optional picture and a one-line description.
/// <see cref="Line"/> is where the entry starts in the list file, for messages. <see cref="Stars"/>
/// are the entry's star thresholds (the defaults where it gives none).
/// </summary>
public sealed record LevelEntry(int Number, string Name, string Title, string Prefab, string Machine, string? Picture, string Description, int Line)
{
    public StarThresholds Stars { get; init; } = StarThresholds.Default;
}
