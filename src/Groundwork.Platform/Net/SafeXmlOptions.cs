namespace Groundwork.Platform.Net;

public sealed record SafeXmlOptions
{
    public long MaxCharacters { get; init; } = 1_000_000;

    /// <summary>Deepest element nesting accepted; the root element is depth 1.</summary>
    public int MaxDepth { get; init; } = 64;
}
