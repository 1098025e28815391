/*
 * Resolves a path segment by segment, replacing each symbolic link with its target, and tests
 * whether one resolved path lies below another. Resolve keeps a link-free prefix in current and
 * the segments still to visit on a stack, onto which link targets are pushed. IsInside compares
 * text only, so both of its arguments should come from Resolve.
 */
namespace Groundwork.Platform.Net;

/// <summary>
/// The canonical form of a path with every symbolic link along it followed (like realpath(3)),
/// so a containment check sees where a file really is.
/// </summary>
internal static class RealPath
{
    private const int MaxLinkHops = 40;

    public static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full) ?? "";
        var pending = new Stack<string>();
        PushSegments(pending, full[current.Length..]);

        var hops = 0;
        while (pending.TryPop(out var segment))
        {
            if (segment is "" or ".") continue;
            if (segment == "..")
            {
                // GetFullPath has already removed ".." from the input, so this serves link
                // targets. The root has no parent and stays as it is.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, segment);
            // Also null when nothing exists at the path, so missing files resolve without an
            // error.
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            // Stops links that point at each other from looping forever.
            if (++hops > MaxLinkHops) throw new IOException($"too many symbolic links along {path}");
            if (Path.IsPathRooted(target))
            {
                var fullTarget = Path.GetFullPath(target);
                current = Path.GetPathRoot(fullTarget) ?? "";
                target = fullTarget[current.Length..];
            }
            // A relative target continues from the link's folder: with "/a/link" pointing to
            // "../b", "/a/link/f" becomes "/b/f".
            PushSegments(pending, target);
        }
        return current;
    }

    public static bool IsInside(string path, string folder)
    {
        // The added separator keeps "/content2" from counting as inside "/content"; the folder
        // itself does not count either.
        var prefix = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.StartsWith(prefix, comparison);
    }

    private static void PushSegments(Stack<string> pending, string relative)
    {
        var segments = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        // Pushed last to first, so the first segment is popped first.
        for (var i = segments.Length - 1; i >= 0; i--) pending.Push(segments[i]);
    }
}
