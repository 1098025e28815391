using Groundwork.Platform.Hosting;
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Window;

/// <summary>One display for the window tests of this project: the existing one, or an Xvfb started for the run.</summary>
public sealed class ShowroomDisplay : IDisposable
{
    public ShowroomDisplay() => Session = XvfbSession.Ensure(out SkipReason);

    public XvfbSession? Session { get; }
    public readonly string? SkipReason;

    public static string ContentFolder => ContentLocator.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test binaries");

    /// <summary>artifacts/screenshots at the repository root, where screenshots are kept for people to look at.</summary>
    public static string ScreenshotFolder => WindowDisplay.ScreenshotFolder;

    public void Dispose() => Session?.Dispose();
}

/// <summary>Window tests run one at a time: Raylib has a single window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShowroomWindowCollection : ICollectionFixture<ShowroomDisplay>
{
    public const string Name = "showroom window";
}
