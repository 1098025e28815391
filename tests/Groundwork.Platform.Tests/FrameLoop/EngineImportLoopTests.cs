using System.Text.RegularExpressions;
using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.FrameLoop;

/// <summary>
/// The engine builds the platform's parts; they are given what they use, and none imports the
/// engine back. Scene is the one exception by design: a component reaches its engine's services
/// through <c>Component.Engine</c>.
/// </summary>
public sealed partial class EngineImportLoopTests
{
    private const string Hosting = "Groundwork.Platform.Hosting";
    private static readonly string[] AllowedLoops = ["Groundwork.Platform.Scene"];

    [Fact]
    public void No_namespace_the_engine_imports_imports_the_engine_but_scene()
    {
        var source = Path.Combine(RepositoryPaths.Root, "src", "Groundwork.Platform");
        var files = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (Path: Path.GetRelativePath(source, f), Text: File.ReadAllText(f)))
            .Select(f => (f.Path, Namespace: NamespaceOf().Match(f.Text).Groups[1].Value, f.Text))
            .ToList();
        var engineImports = files.Where(f => Path.GetFileName(f.Path).StartsWith("Engine", StringComparison.Ordinal) && f.Namespace == Hosting)
            .SelectMany(f => UsingOf().Matches(f.Text).Select(m => m.Groups[1].Value))
            .ToHashSet();
        Assert.Contains("Groundwork.Platform.Scene", engineImports);   // the check reads what it should

        var loops = files
            .Where(f => f.Namespace != Hosting && engineImports.Contains(f.Namespace) && !AllowedLoops.Contains(f.Namespace))
            .Where(f => f.Text.Contains($"using {Hosting};", StringComparison.Ordinal) || f.Text.Contains(Hosting + ".", StringComparison.Ordinal))
            .Select(f => $"{f.Path} ({f.Namespace}) imports the engine that imports it");
        Assert.Empty(loops);
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceOf();

    [GeneratedRegex(@"^using\s+(Groundwork\.Platform[\w.]*);", RegexOptions.Multiline)]
    private static partial Regex UsingOf();
}
