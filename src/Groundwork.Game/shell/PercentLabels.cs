using System.Globalization;

namespace Groundwork.Game.Shell;

/// <summary>"0%" to "100%" made once, so a moving progress bar does not build a string per frame.</summary>
internal static class PercentLabels
{
    private static readonly string[] Labels = Build();

    public static string Of(int whole) =>
        (uint)whole < (uint)Labels.Length ? Labels[whole] : whole.ToString(CultureInfo.InvariantCulture) + "%";

    private static string[] Build()
    {
        var labels = new string[101];
        for (var i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return labels;
    }
}
