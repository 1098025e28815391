using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Shell;

/// <summary>A scene of one root that takes <paramref name="steps"/> build steps, reporting even progress.</summary>
internal sealed class StepScene(string name, int steps) : ISceneSource
{
    public bool Contains(string sceneName) => sceneName == name;

    public IEnumerable<float> Build(string sceneName, List<Node> roots)
    {
        for (var i = 1; i <= steps; i++) yield return (float)i / steps;
        roots.Add(new Node(name + "Root"));
    }
}
