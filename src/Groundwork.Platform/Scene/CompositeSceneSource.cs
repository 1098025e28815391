namespace Groundwork.Platform.Scene;

/// <summary>Asks several sources in turn; the first that has the scene builds it.</summary>
public sealed class CompositeSceneSource(params ISceneSource[] sources) : ISceneSource
{
    public bool Contains(string sceneName) => Array.Exists(sources, s => s.Contains(sceneName));

    public IEnumerable<float> Build(string sceneName, List<Node> roots)
    {
        foreach (var s in sources)
            if (s.Contains(sceneName)) return s.Build(sceneName, roots);
        throw new SceneLoadException($"scene '{sceneName}' not found");
    }
}
