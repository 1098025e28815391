using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Tests.Window;

/// <summary>One display for all window tests: the existing one, or an Xvfb started for the run.</summary>
public sealed class DisplayFixture : IDisposable
{
    public DisplayFixture() => Session = XvfbSession.Ensure(out SkipReason);

    public XvfbSession? Session { get; }
    public readonly string? SkipReason;

    /// <summary>Where window tests keep their screenshots: artifacts/screenshots at the repository root.</summary>
    public static string ScreenshotFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Groundwork.sln"))) dir = dir.Parent;
            var root = dir?.FullName ?? Path.GetTempPath();
            return Path.Combine(root, "artifacts", "screenshots");
        }
    }

    public void Dispose() => Session?.Dispose();
}

/// <summary>Window tests run one at a time: Raylib has a single window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}
