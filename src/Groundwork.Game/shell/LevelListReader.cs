/*
 * Turns the bytes of the level list into a `LevelList`, collecting mistakes instead of stopping at
 * the first. The strict `Parse` runs the lenient one and throws if anything was collected; the
 * lenient one hands back the entries that passed. Control goes from the root object to
 * `ReadEntries`, which sends each entry through one helper per key. A helper reports its own
 * mistake through the shared error callback and returns null, and `ReadEntries` decides from those
 * nulls whether the entry is kept.
 */
using Groundwork.Platform.Content;

namespace Groundwork.Game.Shell;

/// <summary>
/// Reads <c>levels.json</c> strictly, like the rest of the level data: every mistake is reported
/// as <c>file:line: $.path: what was expected</c>, with the key that was most likely meant.
/// </summary>
internal static class LevelListReader
{
    private static readonly string[] RootKeys = ["levels"];
    /// <summary>
    /// A new entry key must be added here as well as read in `ReadEntries`, or `UnknownKeys`
    /// reports it. `Required` also prints this array in its message.
    /// </summary>
    private static readonly string[] EntryKeys = ["number", "name", "title", "prefab", "machine", "picture", "description", "stars"];
    private static readonly string[] StarKeys = ["par", "twoStarTime", "twoStarFaults"];

    /// <summary>Longest par or two-star time a level may give (a day): past it, a typo rather than a level.</summary>
    private const double LongestTime = 86400;

    /// <exception cref="LevelDataException">Every error of the file.</exception>
    public static LevelList Parse(ReadOnlySpan<byte> utf8, string file)
    {
        var errors = new List<LevelDataError>();
        var list = Parse(utf8, file, errors);
        if (errors.Count > 0) throw new LevelDataException(errors);
        return list;
    }

    /// <summary>Adds every error to <paramref name="errors"/>; returns the entries that read well.</summary>
    /// <exception cref="LevelDataException">The file is not JSON at all.</exception>
    public static LevelList Parse(ReadOnlySpan<byte> utf8, string file, List<LevelDataError> errors)
    {
        // Text that is not JSON leaves no tree to walk, so this exception passes straight to the
        // caller, even in the lenient overload; `LevelList.Read` catches it and merges its errors.
        var root = JsonTreeReader.Parse(utf8, file);
        var entries = new List<LevelEntry>();
        // Ties each message to the path and line of the item it is about, so the helpers need
        // neither the file name nor the error list.
        void Error(JsonItem at, string message) => errors.Add(new LevelDataError(file, at.Path, at.Line, message));

        if (root.Kind != JsonItemKind.Object)
            Error(root, $"expected the level list {{ \"levels\": [...] }}, got {root.Describe()}");
        else
        {
            // An unknown key at the root is reported but does not stop the entries from being
            // read.
            UnknownKeys(root, RootKeys, "the level list", Error);
            if (!root.TryGet("levels", out var levels)) Error(root, "the level list needs \"levels\": an array of level entries in play order");
            else if (levels.Kind != JsonItemKind.Array) Error(levels, $"expected an array of level entries, got {levels.Describe()}");
            else if (levels.Items.Count == 0) Error(levels, "the game needs at least one level");
            else ReadEntries(levels, entries, Error);
        }
        return new LevelList(file, entries);
    }

    /// <summary>
    /// Once an entry is dropped, positions no longer match numbers: if entry 2 of 3 fails, level 3
    /// sits at index 1. `LevelList.Level` looks up by position, so it is only right for a list read
    /// without errors.
    /// </summary>
    private static void ReadEntries(JsonItem levels, List<LevelEntry> entries, Action<JsonItem, string> error)
    {
        // Both maps go from a value to the line that first gave it, for the duplicate messages.
        var numbers = new Dictionary<int, int>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < levels.Items.Count; i++)
        {
            var item = levels.Items[i];
            if (item.Kind != JsonItemKind.Object)
            {
                // A skipped item still uses up its position, so the entries after it are expected
                // to keep their own numbers.
                error(item, $"expected a level entry {{ \"number\": {i + 1}, \"name\": ..., \"prefab\": ... }}, got {item.Describe()}");
                continue;
            }
            UnknownKeys(item, EntryKeys, "a level entry", error);
            // Every helper runs before the entry is judged, so one pass reports all of its
            // mistakes.
            var number = Number(item, i + 1, numbers, error);
            var name = Name(item, names, error);
            var title = Text(item, "title", error);
            var prefab = PrefabPath(item, "prefab", error);
            var machine = PrefabPath(item, "machine", error);
            var description = Text(item, "description", error);
            var picture = Picture(item, error);
            var stars = Stars(item, error);
            // The picture is not tested here: null also means none was given, so a bad picture is
            // reported yet the entry stays. An unknown entry key does not drop it either.
            if (number is { } n && name is not null && title is not null && prefab is not null && machine is not null && description is not null && stars is not null)
                entries.Add(new LevelEntry(n, name, title, prefab, machine, picture, description, item.Line) { Stars = stars });
        }
    }

    // Numbers say the play order once more, so a slip in either shows: entry k is level k.
    private static int? Number(JsonItem entry, int expected, Dictionary<int, int> seen, Action<JsonItem, string> error)
    {
        if (!Required(entry, "number", error, out var v)) return null;
        // `IsInteger` alone is not enough: `int.TryParse` also refuses text such as 3000000000,
        // which overflows an int.
        if (v.Kind != JsonItemKind.Number || !v.IsInteger || !int.TryParse(v.NumberText, out var n) || n < 1)
        {
            error(v, $"expected a level number (a whole number from 1), got {v.Describe()}");
            return null;
        }
        if (seen.TryGetValue(n, out var first))
        {
            error(v, $"duplicate level number {n} (first given on line {first}); levels are numbered 1, 2, 3, ... in play order");
            return null;
        }
        // Recorded before the order check, so a misplaced number still counts as seen. With 1, 3,
        // 3 the second entry is told 2 was expected, and the third is reported as a duplicate
        // although 3 fits its place.
        seen[n] = v.Line;
        if (n != expected)
        {
            error(v, $"expected level number {expected} here (entry {expected} of the list is level {expected}), got {n}");
            return null;
        }
        return n;
    }

    // The name is the level root's and names the input bot class (<name>Bot), so it is an identifier.
    private static string? Name(JsonItem entry, Dictionary<string, int> seen, Action<JsonItem, string> error)
    {
        var name = Text(entry, "name", error);
        if (name is null) return null;
        // `Text` returned a value, so the key is present and `Get` cannot come back null.
        var v = entry.Get("name")!;
        if (!IsIdentifier(name))
        {
            error(v, $"expected a level name of letters and digits starting with a capital letter (like \"SoilDig\"), got {v.Describe()}");
            return null;
        }
        // Names must be unique because `LevelRun` stores and looks up a level's best run by name.
        // The comparison is ordinal, so SoilDig and Soildig are two names.
        if (seen.TryGetValue(name, out var first))
        {
            error(v, $"duplicate level name \"{name}\" (first given on line {first})");
            return null;
        }
        seen[name] = v.Line;
        return name;
    }

    /// <summary>
    /// The length test comes first and keeps `s[0]` from failing on an empty string. SoilDig
    /// passes; soilDig and Soil-Dig do not.
    /// </summary>
    private static bool IsIdentifier(string s) =>
        s.Length is > 0 and <= 64 && char.IsAsciiLetterUpper(s[0]) && s.All(char.IsAsciiLetterOrDigit);

    private static string? PrefabPath(JsonItem entry, string key, Action<JsonItem, string> error)
    {
        var path = Text(entry, key, error);
        if (path is null) return null;
        if (ContentPaths.IsPrefabPath(path)) return path;
        error(entry.Get(key)!, $"expected a prefab path under prefabs/ without its suffix (like \"levels/SoilDig\"), got \"{path}\"");
        return null;
    }

    private static string? Picture(JsonItem entry, Action<JsonItem, string> error)
    {
        if (!entry.TryGet("picture", out var v)) return null;
        // Cutting the four characters of the suffix lets the prefab path rule judge the rest:
        // levels/soil-dig.png is checked as levels/soil-dig. The suffix must be lower case.
        if (v.Kind == JsonItemKind.String && v.String!.EndsWith(".png", StringComparison.Ordinal) && ContentPaths.IsPrefabPath(v.String[..^4])) return v.String;
        error(v, $"expected a PNG file under the content folder (like \"levels/soil-dig.png\"), got {v.Describe()}");
        return null;
    }

    // "stars": { "par": seconds, "twoStarTime": seconds, "twoStarFaults": n }, every key optional.
    private static StarThresholds? Stars(JsonItem entry, Action<JsonItem, string> error)
    {
        // Leaving the key out gives the defaults, while null is kept for thresholds that are
        // wrong, which drops the entry.
        if (!entry.TryGet("stars", out var v)) return StarThresholds.Default;
        if (v.Kind != JsonItemKind.Object)
        {
            error(v, $"expected the star thresholds {{ \"par\": seconds, \"twoStarTime\": seconds, \"twoStarFaults\": faults }}, got {v.Describe()}");
            return null;
        }
        UnknownKeys(v, StarKeys, "the star thresholds", error);
        // A misspelt threshold would rate the level without it: the entry is left out like any wrong one.
        var ok = v.Members.All(m => Array.IndexOf(StarKeys, m.Name) >= 0);
        // `ok` only ever goes from true to false, so checking carries on after a mistake and the
        // later ones are reported too.
        var par = Seconds(v, "par", ref ok, error);
        var twoStarTime = Seconds(v, "twoStarTime", ref ok, error);
        var twoStarFaults = StarThresholds.DefaultTwoStarFaults;
        if (v.TryGet("twoStarFaults", out var f))
        {
            // The range test comes before the cast, so the value always fits an int.
            if (f.Kind == JsonItemKind.Number && f.IsInteger && f.Number is >= 0 and <= 1000) twoStarFaults = (int)f.Number;
            else
            {
                error(f, $"expected the faults two stars allow (a whole number from 0 to 1000), got {f.Describe()}");
                ok = false;
            }
        }
        // Equal times are accepted: par 60 with two-star time 60 passes, while 60 with 45 is an
        // error.
        if (par is { } p && twoStarTime is { } t && t < p)
        {
            error(v.Get("twoStarTime")!, $"the two-star time ({t} s) must not be shorter than the par time ({p} s): two stars are the easier rating");
            ok = false;
        }
        else if (par is null && twoStarTime is not null)
        {
            error(v.Get("twoStarTime")!, "a two-star time needs a par time (\"par\") beside it");
            ok = false;
        }
        return ok ? new StarThresholds(par, twoStarTime, twoStarFaults) : null;
    }

    /// <summary>
    /// Null means either absent or wrong; only a wrong value clears `ok`, which is how the caller
    /// tells them apart. Zero is refused, 86400 is accepted.
    /// </summary>
    private static float? Seconds(JsonItem stars, string key, ref bool ok, Action<JsonItem, string> error)
    {
        if (!stars.TryGet(key, out var v)) return null;
        if (v.Kind == JsonItemKind.Number && v.Number > 0 && v.Number <= LongestTime) return (float)v.Number;
        error(v, $"expected \"{key}\" in seconds (a number above 0, at most {LongestTime}), got {v.Describe()}");
        ok = false;
        return null;
    }

    private static string? Text(JsonItem entry, string key, Action<JsonItem, string> error)
    {
        if (!Required(entry, key, error, out var v)) return null;
        if (v.Kind == JsonItemKind.String && !string.IsNullOrWhiteSpace(v.String)) return v.String;
        error(v, $"expected a non-empty string for \"{key}\", got {v.Describe()}");
        return null;
    }

    /// <summary>
    /// A missing key has no item of its own, so the error points at the entry. `value` is meant for
    /// use only when this returns true.
    /// </summary>
    private static bool Required(JsonItem entry, string key, Action<JsonItem, string> error, out JsonItem value)
    {
        if (entry.TryGet(key, out value)) return true;
        error(entry, $"a level entry needs \"{key}\" (keys: {string.Join(", ", EntryKeys)}; picture and stars may be left out)");
        return false;
    }

    private static void UnknownKeys(JsonItem item, string[] known, string what, Action<JsonItem, string> error)
    {
        // The match is case-sensitive, so "Title" is reported as unknown and the entry then also
        // fails for lacking "title".
        foreach (var m in item.Members)
            if (Array.IndexOf(known, m.Name) < 0)
                error(m.Value, $"unknown key '{m.Name}' in {what}{NearMiss.Hint(m.Name, known)} (keys: {string.Join(", ", known)})");
    }
}
