using System.Collections.Concurrent;
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Animation;

/// <summary>
/// The animation files of a content folder, each read once and shared. Level data names a file
/// as <c>"animation/SiteWorker"</c> (an <see cref="AnimationSet"/> field) and one of its clips as
/// <c>"animation/SiteWorker#walk"</c> (an <see cref="AnimationClip"/> field).
/// </summary>
public sealed class AnimationFiles(ContentPaths paths)
{
    public const string Folder = "animation";
    public const string Suffix = ".anim.json";
    private const char ClipSeparator = '#';

    private readonly ConcurrentDictionary<string, Lazy<AnimationSet>> _sets = new(StringComparer.Ordinal);

    /// <summary>Lets level data name animation files and clips in fields of those types.</summary>
    public void RegisterConverters(ValueConverters converters)
    {
        converters.Add<AnimationSet>(v => Set(Name(v, "an animation file such as \"animation/SiteWorker\"")));
        converters.Add<AnimationClip>(v => Clip(Name(v, "a clip such as \"animation/SiteWorker#walk\"")));
    }

    /// <summary>The file named <paramref name="name"/>.</summary>
    /// <exception cref="FormatException">No such file, or it has mistakes (listed in the message).</exception>
    public AnimationSet Set(string name)
    {
        if (!name.StartsWith(Folder + "/", StringComparison.Ordinal) || !ContentPaths.IsPrefabPath(name))
            throw new FormatException($"an animation file under {Folder}/ (\"{name}\" is not one)");
        var set = _sets.GetOrAdd(name, n => new Lazy<AnimationSet>(() => Load(n)));
        try
        {
            return set.Value;
        }
        catch (ContentFileException ex)
        {
            throw new FormatException($"a readable animation file ({ex.Errors.Count} mistake(s) in {name}{Suffix}, first: {ex.Errors[0]})");
        }
    }

    public AnimationClip Clip(string reference)
    {
        var at = reference.IndexOf(ClipSeparator);
        if (at < 0) throw new FormatException($"a clip named as file{ClipSeparator}clip (\"{reference}\" names no clip)");
        var set = Set(reference[..at]);
        var clip = reference[(at + 1)..];
        if (set.Clips.TryGetValue(clip, out var found)) return found;
        throw new FormatException($"a clip of {set.File} ({string.Join(", ", set.Clips.Keys)}; \"{clip}\" is not one)");
    }

    /// <summary>Reads one file, listing every mistake with file, line and path.</summary>
    /// <exception cref="ContentFileException">The file is unreadable or wrong.</exception>
    public static AnimationSet LoadFile(string fullPath, string display, string name) =>
        ContentFileReader.Load(fullPath, display, ContentPaths.MaxFileBytes, (root, c) => AnimationSetReader.Read(root, c, name), errors => new ContentFileException(errors));

    /// <summary>Reads animation JSON held in memory (tests, tools).</summary>
    public static AnimationSet Parse(string json, string display, string name) =>
        ContentFileReader.Parse(json, display, (root, c) => AnimationSetReader.Read(root, c, name), errors => new ContentFileException(errors));

    /// <summary>Checks one file as <c>check</c> does, adding its mistakes to <paramref name="errors"/>.</summary>
    internal static void Check(string fullPath, string display, LevelErrors errors)
    {
        try
        {
            LoadFile(fullPath, display, display);
        }
        catch (ContentFileException ex)
        {
            errors.AddRange(ex.Errors);
        }
    }

    private AnimationSet Load(string name)
    {
        var full = Path.Combine(paths.Root, name.Replace('/', Path.DirectorySeparatorChar) + Suffix);
        return LoadFile(full, paths.Display(full), name);
    }

    private static string Name(JsonItem v, string what) =>
        v.Kind == JsonItemKind.String && !string.IsNullOrWhiteSpace(v.String) ? v.String! : throw new FormatException(what);
}
