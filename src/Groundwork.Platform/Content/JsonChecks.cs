namespace Groundwork.Platform.Content;

/// <summary>
/// The value checks every content reader shares. A mistake is recorded with the file, the line
/// and the JSON path (<c>file:line: $.path: what was expected</c>) and the reader goes on, so one
/// pass lists every mistake; a misspelt key or name gets a near-miss suggestion.
/// </summary>
internal sealed class JsonChecks(string file, LevelErrors errors)
{
    public string File { get; } = file;
    public LevelErrors Errors { get; } = errors;

    public void Error(JsonItem at, string message) => Errors.Add(File, at, message);

    /// <summary>Checks <paramref name="v"/> is an object whose keys are all in <paramref name="keys"/>.</summary>
    public bool Object(JsonItem v, string what, params string[] keys)
    {
        if (!Kind(v, JsonItemKind.Object, what)) return false;
        foreach (var m in v.Members)
            if (System.Array.IndexOf(keys, m.Name) < 0)
                Error(m.Value, $"unknown key '{m.Name}'{NearMiss.Hint(m.Name, keys)} (keys: {string.Join(", ", keys)})");
        return true;
    }

    public bool Kind(JsonItem v, JsonItemKind kind, string what)
    {
        if (v.Kind == kind) return true;
        Error(v, $"expected {what}, got {v.Describe()}");
        return false;
    }

    public IReadOnlyList<JsonItem> Array(JsonItem v, string what) => Kind(v, JsonItemKind.Array, what) ? v.Items : [];

    /// <summary>The member, or an error on the object naming what is missing.</summary>
    public JsonItem? Required(JsonItem obj, string key, string what)
    {
        if (obj.TryGet(key, out var v)) return v;
        Error(obj, $"missing \"{key}\": {what}");
        return null;
    }

    public string? String(JsonItem v, string what = "a string") => Kind(v, JsonItemKind.String, what) ? v.String : null;

    /// <summary>A string that is not empty or blank.</summary>
    public string? Text(JsonItem v, string what)
    {
        var s = String(v, what);
        if (s is not null && string.IsNullOrWhiteSpace(s))
        {
            Error(v, $"expected {what}, got an empty string");
            return null;
        }
        return s;
    }

    public bool? Bool(JsonItem v) => Kind(v, JsonItemKind.Bool, "true or false") ? v.Bool : null;

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double? Number(JsonItem v, double min, double max, string? unit = null)
    {
        var range = $"a number from {min} to {max}{(unit is null ? "" : " " + unit)}";
        if (!Kind(v, JsonItemKind.Number, range)) return null;
        if (double.IsFinite(v.Number) && v.Number >= min && v.Number <= max) return v.Number;
        Error(v, $"expected {range}, got {v.NumberText}");
        return null;
    }

    public int? Integer(JsonItem v, int min, int max)
    {
        var range = $"a whole number from {min} to {max}";
        if (v.Kind == JsonItemKind.Number && v.IsInteger && v.Number >= min && v.Number <= max) return (int)v.Number;
        Error(v, $"expected {range}, got {v.Describe()}");
        return null;
    }

    /// <summary>One of <paramref name="names"/> (exact case), with a suggestion for a near miss.</summary>
    public string? OneOf(JsonItem v, IReadOnlyCollection<string> names, string what)
    {
        var s = String(v, what);
        if (s is null) return null;
        if (names.Contains(s)) return s;
        var hint = NearMiss.Hint(s, names);
        Error(v, hint.Length > 0 || names.Count > 12
            ? $"expected {what}, got \"{s}\"{hint}"
            : $"expected {what} ({string.Join(", ", names)}), got \"{s}\"");
        return null;
    }
}
