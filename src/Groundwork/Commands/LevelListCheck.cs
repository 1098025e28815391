using Groundwork.Game.Bots;
using Groundwork.Game.Shell;
using Groundwork.Platform.Content;

namespace Groundwork.Commands;

/// <summary>
/// The check of <c>levels.json</c>: the list reads (numbers 1..N in order, once each), and each
/// entry's level prefab and machine prefab exist, the level prefab puts that machine on site,
/// its picture exists, and an input bot plays it. Every error names the entry's line and key.
/// </summary>
public static class LevelListCheck
{
    public static IReadOnlyList<LevelDataError> Run(string contentDir)
    {
        if (!File.Exists(Path.Combine(contentDir, LevelList.FileName)) && !ScenesUseTheList(contentDir)) return [];
        var errors = new List<LevelDataError>();
        var list = LevelList.Read(contentDir, errors);
        if (list.Count == 0) return errors;
        var paths = new ContentPaths(contentDir);
        var tree = JsonTreeReader.Parse(File.ReadAllBytes(Path.Combine(contentDir, LevelList.FileName)), list.File);
        var items = tree.Get("levels")!.Items;
        var prefabs = AllPrefabs(paths);
        foreach (var entry in list.Entries)
        {
            var item = items[entry.Number - 1];
            void Error(string key, string message)
            {
                var at = item.Get(key) ?? item;
                errors.Add(new LevelDataError(list.File, at.Path, at.Line, message));
            }

            var levelFound = CheckPrefab(paths, prefabs, entry.Prefab, "level prefab", m => Error("prefab", m));
            var machineFound = CheckPrefab(paths, prefabs, entry.Machine, "machine prefab", m => Error("machine", m));
            if (levelFound && machineFound && !Instances(paths, entry.Prefab, entry.Machine))
                Error("machine", $"the level prefab {entry.Prefab} puts no {entry.Machine} on site (no node with \"prefab\": \"{entry.Machine}\")");
            if (entry.Picture is { } picture && !File.Exists(Path.Combine(paths.Root, picture)))
                Error("picture", $"no picture {picture} under the content folder");
            if (!LevelBots.Exists(entry.Name))
                Error("name", $"no input bot plays level '{entry.Name}': expected a class {entry.Name}{LevelBots.Suffix} : LevelBot in src/Groundwork.Game/bots{NearMiss.Hint(entry.Name, LevelBots.LevelNames)}");
        }
        return errors;
    }

    // A folder of a tool or a test may have no levels; one whose scenes build from the list needs it.
    private static bool ScenesUseTheList(string contentDir)
    {
        var scenes = new ContentPaths(contentDir).ScenesFolder;
        return Directory.Exists(scenes) && Directory.EnumerateFiles(scenes, "*" + ContentPaths.SceneSuffix)
            .Any(f => File.ReadAllText(f) is var text && (text.Contains("\"" + nameof(LevelRoots) + "\"", StringComparison.Ordinal) || text.Contains("\"" + nameof(LevelTiles) + "\"", StringComparison.Ordinal)));
    }

    private static bool CheckPrefab(ContentPaths paths, List<string> prefabs, string prefab, string what, Action<string> error)
    {
        if (File.Exists(paths.PrefabFile(prefab))) return true;
        error($"no {what} {prefab} (expected {paths.Display(paths.PrefabFile(prefab))}){NearMiss.Hint(prefab, prefabs)}");
        return false;
    }

    private static List<string> AllPrefabs(ContentPaths paths) =>
        !Directory.Exists(paths.PrefabsFolder) ? [] :
        [.. Directory.EnumerateFiles(paths.PrefabsFolder, "*" + ContentPaths.PrefabSuffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(paths.PrefabsFolder, f).Replace(Path.DirectorySeparatorChar, '/')[..^ContentPaths.PrefabSuffix.Length])];

    // A level prefab that does not parse is reported by the prefab check already.
    private static bool Instances(ContentPaths paths, string levelPrefab, string machine)
    {
        try
        {
            return Mentions(JsonTreeReader.Parse(File.ReadAllBytes(paths.PrefabFile(levelPrefab)), levelPrefab), machine);
        }
        catch (Exception ex) when (ex is LevelDataException or IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool Mentions(JsonItem item, string machine)
    {
        foreach (var m in item.Members)
            if ((m.Name == "prefab" && m.Value.String == machine) || Mentions(m.Value, machine)) return true;
        foreach (var i in item.Items)
            if (Mentions(i, machine)) return true;
        return false;
    }
}
