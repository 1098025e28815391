namespace Groundwork.Game.Machines;

/// <summary>
/// How the excavator's two joysticks (and the keys copying them) share the linkage. The names are
/// those saved in settings, given on the command line and used as input presets.
/// </summary>
public enum ControlPattern
{
    /// <summary>The game's own layout: W / S boom, A / D swing, I / K arm, J / L bucket.</summary>
    Keyboard,

    /// <summary>Left stick arm and swing, right stick boom and bucket.</summary>
    Iso,

    /// <summary>Left stick boom and swing, right stick arm and bucket.</summary>
    Sae,
}

public static class ControlPatterns
{
    public static readonly string[] Names = ["keyboard", "iso", "sae"];

    public static string NameOf(ControlPattern pattern) => Names[(int)pattern];

    /// <summary>Reads a saved or given name (any letter case); false for anything else.</summary>
    public static bool TryParse(string? text, out ControlPattern pattern)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], text, StringComparison.OrdinalIgnoreCase)) continue;
            pattern = (ControlPattern)i;
            return true;
        }
        pattern = ControlPattern.Keyboard;
        return false;
    }
}
