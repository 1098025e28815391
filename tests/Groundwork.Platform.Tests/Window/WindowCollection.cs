using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.Window;

/// <summary>Window tests run one at a time, on one display: Raylib has a single window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}
