using System.Diagnostics;

namespace Groundwork.Platform.Tests.Storage;

/// <summary>
/// A real tmpfs of a few kilobytes for one test, and the damage the log and the save must live
/// through: filled to the last byte, remounted read-only, one file bind-mounted read-only. Needs
/// root (as root, file permissions stop no write, so read-only has to come from the mount).
/// </summary>
internal sealed class SmallFilesystem : IDisposable
{
    private const string FillerName = "filler";
    private readonly List<string> _fileMounts = [];

    private SmallFilesystem(string path) => Path = path;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Mounts one, or returns null with the reason a test skips.</summary>
    public static SmallFilesystem? TryMount(int kilobytes, out string skipReason)
    {
        skipReason = "";
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            skipReason = "mounting a small tmpfs needs root on Linux";
            return null;
        }
        var path = Directory.CreateTempSubdirectory("gw-smallfs-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path) is { } error)
        {
            Directory.Delete(path);
            skipReason = "could not mount a tmpfs: " + error;
            return null;
        }
        return new SmallFilesystem(path);
    }

    /// <summary>Writes a filler file until the filesystem has no byte left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(File(FillerName), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => System.IO.File.Delete(File(FillerName));

    public void MakeReadOnly() => Must("mount", "-o", "remount,ro", Path);

    public void MakeWritable() => Must("mount", "-o", "remount,rw", Path);

    /// <summary>Makes one existing file read-only (a bind mount of itself), its folder still writable.</summary>
    public void MakeFileReadOnly(string name)
    {
        var file = File(name);
        Must("mount", "--bind", file, file);
        _fileMounts.Add(file);
        Must("mount", "-o", "remount,bind,ro", file);
    }

    // Remounted, not unmounted: the store under test still holds the file open.
    public void MakeFileWritable(string name) => Must("mount", "-o", "remount,bind,rw", File(name));

    public void Dispose()
    {
        foreach (var file in _fileMounts) Run("umount", "-l", file);
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A lazily unmounted folder goes once nothing holds it.
        }
    }

    private static void Must(string program, params string[] arguments)
    {
        if (Run(program, arguments) is { } error) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {error}");
    }

    /// <summary>Null when the command succeeded, else what it said.</summary>
    private static string? Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            var said = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"exit {process.ExitCode}: {said.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}
