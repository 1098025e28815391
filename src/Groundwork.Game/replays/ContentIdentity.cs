using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Groundwork.Game.Replays;

/// <summary>
/// A fingerprint of the content a level is simulated from: the level list, physics, input
/// bindings, scenes, prefabs and animation, by relative path and text (line ends ignored, so a
/// checkout with other line ends is the same content). A replay only plays on the content it
/// was recorded on; ads, promotion and settings do not take part.
/// </summary>
public static class ContentIdentity
{
    private static readonly string[] Files = [Shell.LevelList.FileName, Platform.Physics.PhysicsSettings.ContentFile];
    private static readonly string[] Folders = ["input", "scenes", "prefabs", "animation"];
    private static readonly ConcurrentDictionary<string, string> Known = new(StringComparer.Ordinal);

    /// <summary>The identity of the content folder at <paramref name="contentRoot"/> (worked out once per process).</summary>
    public static string Of(string contentRoot) => Known.GetOrAdd(Path.GetFullPath(contentRoot), Compute);

    private static string Compute(string root)
    {
        var paths = new List<string>();
        foreach (var file in Files)
            if (File.Exists(Path.Combine(root, file))) paths.Add(file);
        foreach (var folder in Folders)
        {
            var full = Path.Combine(root, folder);
            if (!Directory.Exists(full)) continue;
            foreach (var file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
                paths.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }
        paths.Sort(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var path in paths)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(path + "\n"));
            var bytes = File.ReadAllBytes(Path.Combine(root, path));
            sha.AppendData(bytes.Where(b => b != (byte)'\r').ToArray());
            sha.AppendData([0]);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
