using System.Globalization;

namespace Groundwork.Game.Shell;

/// <summary>How run times and counts read on the HUD and the level-complete panel.</summary>
public static class RunText
{
    /// <summary>"1:05.3": minutes, seconds and tenths (tenths rounded down, so a shown time is never better than the run).</summary>
    public static string Time(float seconds)
    {
        var tenths = (long)MathF.Floor(MathF.Max(0f, seconds) * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>"1:05" for the HUD, which changes once a second.</summary>
    public static string WholeSeconds(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    public static string Faults(int faults) => faults == 1 ? "1 FAULT" : string.Create(CultureInfo.InvariantCulture, $"{faults} FAULTS");
}
