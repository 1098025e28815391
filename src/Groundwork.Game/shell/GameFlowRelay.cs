using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// Lets a level prefab end its level: a prefab's event lists cannot name the gameplay scene's
/// game manager, so they call these, which forward to <see cref="GameManager.instance"/>.
/// </summary>
public sealed class GameFlowRelay : Component
{
    public void LevelComplete() => Manager()?.LevelComplete();

    public void LevelComplete(float time) => Manager()?.LevelComplete(time);

    public void GameOver() => Manager()?.GameOver();

    private GameManager? Manager()
    {
        var gm = GameManager.instance;
        if (gm is null) Logger?.Warn($"GameFlowRelay on {Node.Path}: no game manager in this scene; the call is dropped");
        return gm;
    }
}
