/*
 * Walks a content folder and gathers the mistakes it finds into one shared error list, so one
 * broken file does not hide those after it. Each JSON file goes to a checker picked by its folder
 * and suffix, and anything unmatched is only parsed. Model files come last, because that pass
 * reads the errors already gathered to skip models reported before. Scenes and prefabs go through
 * one ContentSceneSource, and what they build is discarded.
 */
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Validates a content folder: every scene and prefab is built in full (types, fields, values,
/// references, event calls); every other JSON file is checked for syntax and duplicate keys.
/// </summary>
public static class ContentChecker
{
    /// <summary>
    /// FileCount is JSON files plus model files, including those with errors; it is 0 when the
    /// folder is missing.
    /// </summary>
    public sealed record Result(int FileCount, IReadOnlyList<LevelDataError> Errors);

    public const string NoContentFiles = "no content files (*.json) in this folder; is it the content folder?";

    public static IReadOnlyList<LevelDataError> CheckAll(string contentRoot, TypeRegistry registry, LayerNames? layers = null) =>
        Check(contentRoot, registry, layers).Errors;

    public static Result Check(string contentRoot, TypeRegistry registry, LayerNames? layers = null)
    {
        var source = new ContentSceneSource(contentRoot, registry, layers);
        var paths = source.Paths;
        var errors = new LevelErrors();
        // Must come before the enumeration, which throws on a missing folder.
        if (!Directory.Exists(paths.Root))
        {
            errors.Add(new LevelDataError(contentRoot, "", 0, "the content folder does not exist"));
            return new Result(0, errors.All);
        }

        // Ordinal order keeps the error list the same on every machine, whatever order the file
        // system returns.
        var files = Directory.EnumerateFiles(paths.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // A wrong --content would otherwise pass: nothing in it is wrong because nothing is in it.
        if (files.Count == 0) errors.Add(new LevelDataError(contentRoot, "", 0, NoContentFiles));
        foreach (var file in files)
        {
            var display = paths.Display(file);
            // Folder and suffix must both match: a .scene.json outside the scenes folder falls
            // through to the plain syntax check.
            if (IsUnder(file, paths.ScenesFolder) && file.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal))
                CheckScene(source, file, display, errors);
            else if (IsUnder(file, paths.PrefabsFolder) && file.EndsWith(ContentPaths.PrefabSuffix, StringComparison.Ordinal))
                CheckPrefab(source, file, display, errors);
            else if (IsUnder(file, Path.Combine(paths.Root, Animation.AnimationFiles.Folder)) && file.EndsWith(Animation.AnimationFiles.Suffix, StringComparison.Ordinal))
                Animation.AnimationFiles.Check(file, display, errors);
            else
                LevelFileReader.Parse(file, display, errors);
        }
        var models = CheckModels(paths, errors);
        return new Result(files.Count + models, errors.All);
    }

    // Models a scene or prefab names were checked where they are named; the others on their own,
    // so a file dropped in for later is not found broken only when it is first used.
    private static int CheckModels(ContentPaths paths, LevelErrors errors)
    {
        var models = Models.ModelPath.Suffixes
            .SelectMany(suffix => Directory.EnumerateFiles(paths.Root, "*" + suffix, SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal).ToList();
        foreach (var file in models)
        {
            var display = paths.Display(file);
            // Matches on message text, so this depends on the wording "model '<path>'" used where
            // scenes and prefabs report a model. The closing quote keeps one path from matching a
            // longer one.
            if (errors.All.Any(e => e.Message.StartsWith($"model '{display}'", StringComparison.Ordinal))) continue;
            var problems = new List<string>();
            Models.ModelLibrary.Shared.Load(paths.Root, display, problems);
            foreach (var p in problems) errors.Add(new LevelDataError(display, "", 0, p));
        }
        return models.Count;
    }

    private static void CheckScene(ContentSceneSource source, string file, string display, LevelErrors errors)
    {
        // Cuts the suffix, so "Yard.scene.json" gives "Yard", the name Build expects.
        var name = Path.GetFileName(file)[..^ContentPaths.SceneSuffix.Length];
        if (!ContentPaths.IsPlainName(name))
        {
            errors.Add(new LevelDataError(display, "", 0, "a scene file name is letters, digits, '_', '-', '.' or spaces"));
            return;
        }
        try
        {
            // Runs the sequence to its end for its errors alone. A SceneLoadException without a
            // LevelDataException inside is not caught and ends the whole check.
            foreach (var _ in source.Build(name, [])) { }
        }
        catch (SceneLoadException ex) when (ex.InnerException is LevelDataException data)
        {
            errors.AddRange(data.Errors);
        }
    }

    private static void CheckPrefab(ContentSceneSource source, string file, string display, LevelErrors errors)
    {
        // Turns prefabs/machines/Excavator.prefab.json into "machines/Excavator", with '/' on
        // every platform because IsPrefabPath splits on it.
        var relative = Path.GetRelativePath(source.Paths.PrefabsFolder, file).Replace(Path.DirectorySeparatorChar, '/');
        var prefabPath = relative[..^ContentPaths.PrefabSuffix.Length];
        if (!ContentPaths.IsPrefabPath(prefabPath))
        {
            errors.Add(new LevelDataError(display, "", 0, "a prefab file path is names of letters, digits, '_', '-', '.' or spaces"));
            return;
        }
        source.BuildPrefab(prefabPath, errors);
    }

    /// <summary>
    /// The added separator stops a sibling such as "scenes-old" from counting as under "scenes".
    /// </summary>
    private static bool IsUnder(string file, string folder) =>
        file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
