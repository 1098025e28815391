using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>What a value is read against: the registry, the file's scope and the node holding the value.</summary>
internal sealed class ReadContext(TypeRegistry registry, LevelErrors errors, Scope scope, Node from)
{
    public TypeRegistry Registry { get; } = registry;
    public LevelErrors Errors { get; } = errors;
    public Scope Scope { get; } = scope;
    public Node From { get; } = from;

    public void Error(JsonItem at, string message) => Errors.Add(Scope.File, at, message);
}
