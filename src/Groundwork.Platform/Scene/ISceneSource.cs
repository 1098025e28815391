namespace Groundwork.Platform.Scene;

/// <summary>Where scenes come from: level-data files, or builders registered in code (tests).</summary>
public interface ISceneSource
{
    bool Contains(string sceneName);

    /// <summary>
    /// Builds the scene's root nodes, detached, into <paramref name="roots"/>, one step of real work
    /// (reading, parsing, building a subtree) at a time; each yield reports the fraction done, 0..1.
    /// Errors are thrown as <see cref="SceneLoadException"/>.
    /// </summary>
    IEnumerable<float> Build(string sceneName, List<Node> roots);
}

public sealed class SceneLoadException(string message, Exception? inner = null) : Exception(message, inner);
