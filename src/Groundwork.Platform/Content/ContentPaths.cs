namespace Groundwork.Platform.Content;

/// <summary>
/// Maps scene names and prefab paths onto files under the content folder. Names come from level
/// data and the command line, so only plain names are accepted: nothing can point outside the folder.
/// </summary>
public sealed class ContentPaths(string contentRoot)
{
    public const string SceneSuffix = ".scene.json";
    public const string PrefabSuffix = ".prefab.json";
    /// <summary>
    /// Level-data files above this are refused before they are read: loading takes up to about
    /// 23 bytes of memory per byte of file at worst (many small nodes; bench content-read), so at
    /// most some 400 MB, and the largest shipped file is under 100 KB.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public string Root { get; } = Path.GetFullPath(contentRoot);

    public string ScenesFolder => Path.Combine(Root, "scenes");
    public string PrefabsFolder => Path.Combine(Root, "prefabs");

    /// <summary>Letters, digits, space, '_', '-' and '.', not starting with '.'.</summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > 100 || name[0] == '.' || name[^1] == ' ') return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ')) return false;
        return true;
    }

    /// <summary>A prefab path: plain names separated by '/', like "machines/Excavator".</summary>
    public static bool IsPrefabPath(string path) => path.Length > 0 && path.Split('/').All(IsPlainName);

    public string SceneFile(string sceneName) => Path.Combine(ScenesFolder, sceneName + SceneSuffix);

    public string PrefabFile(string prefabPath) => Path.Combine(PrefabsFolder, prefabPath.Replace('/', Path.DirectorySeparatorChar) + PrefabSuffix);

    /// <summary>How a file is named in messages: relative to the content folder, with '/'.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace(Path.DirectorySeparatorChar, '/');
}
