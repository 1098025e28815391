/*
 * Suggests a correction for an unknown name in an error message. Hint words the suggestion, or
 * returns an empty string that can be appended as it is; Find picks the candidate, using Distance
 * to count edits.
 */
namespace Groundwork.Platform.Content;

/// <summary>Finds the name a level designer most likely meant (letter case, or a typo or two).</summary>
public static class NearMiss
{
    public static string Hint(string name, IEnumerable<string> candidates)
    {
        var best = Find(name, candidates);
        if (best is null) return "";
        return string.Equals(best, name, StringComparison.OrdinalIgnoreCase)
            ? $"; did you mean '{best}'? (names are case-sensitive)"
            : $"; did you mean '{best}'?";
    }

    public static string? Find(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            // A match that differs only in case wins at once, even over an earlier candidate.
            if (string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) return c;
            var d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            // Strictly less, so the first of several equally close candidates is kept.
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        // Short names tolerate fewer typos: none up to 2 letters, one for 3 to 5, two from 6. With
        // no candidates the distance stays at int.MaxValue and the result is null.
        return bestDistance <= Math.Min(2, name.Length / 3) ? best : null;
    }

    // Edit distance counting a swap of neighbours as one edit ("lenght" -> "length").
    private static int Distance(string a, string b)
    {
        // d[i, j] holds the distance between the first i letters of a and the first j of b.
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // "tga" against "tag" costs 1 here instead of 2 substitutions, which keeps it
                // within the limit of 1 for three letters.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
