namespace Groundwork.Game.Settings;

/// <summary>One whole-number setting: its key in the preferences store, its range and its default.</summary>
public sealed record IntSetting(string Key, int Min, int Max, int Default, int Step = 1)
{
    public bool IsSwitch => Min == 0 && Max == 1;

    /// <summary>The value within range; anything else (a damaged or hand-edited entry) reads as the default.</summary>
    public int Read(int stored) => stored >= Min && stored <= Max ? stored : Default;
}
