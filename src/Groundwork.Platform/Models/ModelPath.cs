using Groundwork.Platform.Content;
using Groundwork.Platform.Net;

namespace Groundwork.Platform.Models;

/// <summary>
/// Where a model named in level data is, and the files it names in turn (buffers, pictures):
/// relative paths of plain names under the content folder, so nothing outside it is ever read,
/// symbolic links included.
/// </summary>
public static class ModelPath
{
    public static readonly string[] Suffixes = [".glb", ".gltf"];

    /// <summary>The full path of <paramref name="reference"/> (like "models/barrier.glb") under <paramref name="contentRoot"/>.</summary>
    public static bool TryResolve(string contentRoot, string reference, out string fullPath, out string error)
    {
        fullPath = "";
        if (!Suffixes.Any(s => reference.EndsWith(s, StringComparison.OrdinalIgnoreCase)))
        {
            error = $"'{reference}' is not a glTF model; expected a path ending in .glb or .gltf, like \"models/barrier.glb\"";
            return false;
        }
        return TryResolveUnder(contentRoot, contentRoot, reference, out fullPath, out error);
    }

    /// <summary>A file a model names (a buffer, a picture), relative to the model's folder and still inside the content folder.</summary>
    public static bool TryResolveResource(string contentRoot, string modelFile, string uri, out string fullPath, out string error) =>
        TryResolveUnder(contentRoot, Path.GetDirectoryName(modelFile)!, Uri.UnescapeDataString(uri), out fullPath, out error);

    private static bool TryResolveUnder(string contentRoot, string folder, string relative, out string fullPath, out string error)
    {
        fullPath = "";
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains(':'))
        {
            error = $"'{relative}' must be a relative path with '/' inside the content folder (no drive, no leading '/')";
            return false;
        }
        if (!relative.Split('/').All(ContentPaths.IsPlainName))
        {
            error = $"'{relative}' must be names of letters, digits, '_', '-', '.' or spaces separated by '/'; '..' and names starting with '.' cannot leave the content folder";
            return false;
        }
        var root = RealPath.Resolve(contentRoot);
        var real = RealPath.Resolve(Path.Join(folder, relative));
        if (!RealPath.IsInside(real, root))
        {
            error = $"'{relative}' leads outside the content folder (through a symbolic link)";
            return false;
        }
        fullPath = real;
        error = "";
        return true;
    }
}
