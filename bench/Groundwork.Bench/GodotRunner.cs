using System.Diagnostics;
using System.Globalization;
using Groundwork.TestSupport;

namespace Groundwork.Bench;

/// <summary>
/// Godot 3's headless server (<c>godot3-server</c>, Debian's package, installed by hand) running one
/// of the projects under bench/godot/ as a child process, so a benchmark can set its own figures
/// beside Godot's measured in the same run. Without the server on PATH the comparison is skipped
/// with a line saying so; the benchmark's own figures stand alone.
/// </summary>
public static class GodotRunner
{
    public const string Executable = "godot3-server";

    /// <summary>The server's full path, or null (and a line saying the comparison is skipped).</summary>
    public static string? Find(string benchmark)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, Executable);
            if (File.Exists(full)) return full;
        }
        Console.WriteLine($"{benchmark}: {Executable} is not on PATH, the comparison with Godot 3 was skipped (apt-get install -y godot3-server)");
        return null;
    }

    public static string Project(string name) => Path.Combine(RepositoryPaths.Root, "bench", "godot", name);

    /// <summary>
    /// Runs <c>godot3-server --path PROJECT [engineArgs] -- [userArgs]</c> to its exit; its standard
    /// output, or null (with what it printed) when it failed.
    /// </summary>
    public static string? Run(string godot, string project, string[] engineArgs, string[] userArgs)
    {
        var psi = new ProcessStartInfo(godot) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The server warns on every start about the C locale; a UTF-8 one keeps its output to the point.
        psi.Environment["LANG"] = "C.UTF-8";
        psi.ArgumentList.Add("--path");
        psi.ArgumentList.Add(project);
        foreach (var a in engineArgs) psi.ArgumentList.Add(a);
        if (userArgs.Length > 0)
        {
            psi.ArgumentList.Add("--");
            foreach (var a in userArgs) psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode == 0) return output.Result;
        Console.Error.WriteLine($"{Executable} --path {project} exited with {p.ExitCode}:\n{output.Result}{errors.Result}");
        return null;
    }

    /// <summary>The first line of <paramref name="output"/> starting with <paramref name="prefix"/>, or null.</summary>
    public static string? Line(string output, string prefix) =>
        output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The number after <c>name=</c> in a RESULT line, or NaN.</summary>
    public static double Field(string line, string name)
    {
        foreach (var part in line.Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal)
                && double.TryParse(part.AsSpan(name.Length + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                return v;
        return double.NaN;
    }

    /// <summary>"ours / Godot" to two places, or "none" when Godot's figure is missing or zero.</summary>
    public static string Ratio(double ours, double godot) =>
        double.IsFinite(godot) && godot > 0 ? (ours / godot).ToString("0.00", CultureInfo.InvariantCulture) : "none";
}
