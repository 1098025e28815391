using Groundwork.Platform.Hosting;

namespace Groundwork.Content.Tests.Window;

/// <summary>One display for the window tests of this project: the existing one, or an Xvfb started for the run.</summary>
public sealed class WindowDisplay : IDisposable
{
    public WindowDisplay() => Session = XvfbSession.Ensure(out SkipReason);

    public XvfbSession? Session { get; }
    public readonly string? SkipReason;

    /// <summary>artifacts/screenshots at the repository root, created when missing (a fresh clone has none).</summary>
    public static string ScreenshotFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Groundwork.sln"))) dir = dir.Parent;
            var folder = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    public void Dispose() => Session?.Dispose();
}

/// <summary>Raylib has one window per process: window tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowDisplay>
{
    public const string Name = "window";
}
