using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Scene;

/// <summary>
/// A background scene load. Progress runs to 0.9 while the scene is built; a load that may not
/// take over yet waits there, and takes over at the end of the frame after it is allowed.
/// </summary>
public sealed class SceneLoad : IAwaitable
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0..0.9 while building, 0.9 while waiting to take over, 1 once done.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the built scene waits at 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Set when the build failed; the load is then done and nothing was switched.</summary>
    public string? Error { get; internal set; }

    internal IEnumerator<float>? Steps { get; set; }
    internal List<Node> Roots { get; } = [];
    internal bool Prepared { get; set; }
    internal bool BuildFinished { get; set; }
    internal bool SeenAllowed { get; set; }
}
