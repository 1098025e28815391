using Groundwork.Platform.Content;

namespace Groundwork.Settings;

/// <summary>A value given by one source, and how an error about it names that source.</summary>
internal readonly record struct GivenValue(object Value, string Source);

/// <summary>
/// The content folder's settings.json: flag names as keys (<c>{ "window": "1600x900", "dev": true }</c>),
/// read with the strict level-data reader so every mistake says file, line, path and what was expected.
/// </summary>
internal static class SettingsFile
{
    public const string Name = "settings.json";

    /// <param name="File">The file as messages name it.</param>
    /// <param name="Unreadable">Why the file could not be read at all (a directory, no permission); the defaults stand.</param>
    public sealed record Contents(string File, Dictionary<string, GivenValue> Values, IReadOnlyList<LevelDataError> Errors, string? Unreadable)
    {
        public static Contents None(string file) => new(file, [], [], null);
    }

    private static readonly string[] Allowed = [.. OptionTable.All.Where(o => o.InSettings).Select(o => o.Name)];

    public static Contents Read(string file, string display)
    {
        var values = new Dictionary<string, GivenValue>(StringComparer.Ordinal);
        var errors = new List<LevelDataError>();
        var bytes = ReadBytes(file, display, errors, out var unreadable);
        if (bytes is null) return new Contents(display, values, errors, unreadable);

        JsonItem root;
        try
        {
            root = JsonTreeReader.Parse(bytes, display);
        }
        catch (LevelDataException ex)
        {
            return new Contents(display, values, ex.Errors, null);
        }
        if (root.Kind != JsonItemKind.Object)
        {
            errors.Add(new LevelDataError(display, root.Path, root.Line, $"expected an object of settings, got {root.Describe()}"));
            return new Contents(display, values, errors, null);
        }
        foreach (var (key, value) in root.Members)
        {
            if (Read(key, value, display, errors) is { } given) values[key] = given;
        }
        return new Contents(display, values, errors, null);
    }

    /// <summary>The errors <c>groundwork check</c> reports for the content folder's settings.json (none when it has none).</summary>
    public static IReadOnlyList<LevelDataError> Check(string contentDir)
    {
        var paths = new ContentPaths(contentDir);
        var file = Path.Combine(paths.Root, Name);
        var contents = Read(file, paths.Display(file));
        return contents.Unreadable is { } why ? [new LevelDataError(contents.File, "$", 0, why)] : contents.Errors;
    }

    private static GivenValue? Read(string key, JsonItem value, string display, List<LevelDataError> errors)
    {
        var option = OptionTable.Find(key);
        if (option is null)
        {
            var hint = NearMiss.Hint(key, Allowed);
            errors.Add(new LevelDataError(display, value.Path, value.Line, $"unknown setting '{key}'{hint} (settings: {string.Join(", ", Allowed)})"));
            return null;
        }
        if (!option.InSettings)
        {
            errors.Add(new LevelDataError(display, value.Path, value.Line, $"'{key}' cannot be set here (this file is inside the content folder); use {option.Flag} or {option.EnvironmentName}"));
            return null;
        }
        var (kind, expected) = option.IsSwitch ? (JsonItemKind.Bool, "true or false") : option.IsNumber ? (JsonItemKind.Number, "a number") : (JsonItemKind.String, "a string");
        if (value.Kind != kind)
        {
            errors.Add(new LevelDataError(display, value.Path, value.Line, $"expected {expected}, got {value.Describe()}"));
            return null;
        }
        var text = value.Kind switch
        {
            JsonItemKind.Bool => value.Bool ? "true" : "false",
            JsonItemKind.Number => value.NumberText!,
            _ => value.String!,
        };
        if (option.TryRead(text, out var parsed, out var problem)) return new GivenValue(parsed, $"{display}:{value.Line}: {value.Path}");
        errors.Add(new LevelDataError(display, value.Path, value.Line, problem));
        return null;
    }

    // Null when there is no file (no error), when it cannot be read (unreadable says why) or is too large (an error).
    private static byte[]? ReadBytes(string file, string display, List<LevelDataError> errors, out string? unreadable)
    {
        unreadable = null;
        if (Directory.Exists(file))
        {
            unreadable = "is a directory, not a file";
            return null;
        }
        var info = new FileInfo(file);
        // A dangling or looping link is a file the user meant to give, not a missing one.
        if (!info.Exists && info.LinkTarget is null) return null;
        try
        {
            if (info.Exists && info.Length > ContentPaths.MaxFileBytes)
            {
                errors.Add(new LevelDataError(display, "$", 0, $"the file is {info.Length} bytes; content files are limited to {ContentPaths.MaxFileBytes} bytes"));
                return null;
            }
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadable = "cannot be read: " + ex.Message;
            return null;
        }
    }
}
