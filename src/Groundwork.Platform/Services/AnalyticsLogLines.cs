/*
 * Formats analytics calls as single text lines for the log, shared by the analytics services so
 * that their entries read alike.
 */
using System.Globalization;
using System.Text;

namespace Groundwork.Platform.Services;

/// <summary>How analytics calls read in the engine log.</summary>
internal static class AnalyticsLogLines
{
    public static string Event(string name, IReadOnlyDictionary<string, string> properties)
    {
        // An event buy with item set to crane reads: analytics event "buy" item="crane".
        if (properties.Count == 0) return $"analytics event \"{name}\"";
        var sb = new StringBuilder("analytics event \"").Append(name).Append('"');
        foreach (var (key, value) in properties) sb.Append(' ').Append(key).Append("=\"").Append(value).Append('"');
        return sb.ToString();
    }

    public static string Gender(UserGender gender) => $"analytics user gender {gender}";

    /// <summary>
    /// Invariant formatting keeps the number the same under every system culture.
    /// </summary>
    public static string BirthYear(int year) => "analytics user birth year " + year.ToString(CultureInfo.InvariantCulture);
}
