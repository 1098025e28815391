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

    /// <summary>"1:05" for the HUD, which changes once a second: the first hour's texts are made once, so a running clock allocates nothing.</summary>
    public static string WholeSeconds(int seconds) =>
        (uint)seconds < (uint)ClockTexts.Hour.Length ? ClockTexts.Hour[seconds] : FormatWholeSeconds(seconds);

    /// <summary>Makes the clock texts now (the HUD asks while its level loads) rather than on the first frame that shows one.</summary>
    public static void PrepareClock() => _ = ClockTexts.Hour;

    private static string FormatWholeSeconds(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    private static class ClockTexts
    {
        public static readonly string[] Hour = Make(60 * 60);

        private static string[] Make(int count)
        {
            var texts = new string[count];
            for (var i = 0; i < count; i++) texts[i] = FormatWholeSeconds(i);
            return texts;
        }
    }

    public static string Faults(int faults) => faults == 1 ? "1 FAULT" : string.Create(CultureInfo.InvariantCulture, $"{faults} FAULTS");
}
