using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Window;

/// <summary>Raylib has one window per process: window tests run one at a time, on one display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}
