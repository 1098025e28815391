/*
 * Keeps scene builders under case-sensitive names and runs the chosen one as its progress steps
 * are enumerated.
 */
namespace Groundwork.Platform.Scene;

/// <summary>Scenes built by code, by name. Each builder adds its roots to the list.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<List<Node>>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string sceneName, Action<List<Node>> build)
    {
        // Adding a name again replaces its earlier builder.
        _builders[sceneName] = build;
        return this;
    }

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);

    public IEnumerable<float> Build(string sceneName, List<Node> roots)
    {
        // Runs only at the first MoveNext, so an unknown name throws there, not at the Build call.
        if (!_builders.TryGetValue(sceneName, out var build)) throw new SceneLoadException($"scene '{sceneName}' not found");
        yield return 0f;
        build(roots);
        yield return 1f;
    }
}
