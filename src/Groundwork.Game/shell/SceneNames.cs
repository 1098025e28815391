namespace Groundwork.Game.Shell;

/// <summary>The scene names the shell loads by name (the gameplay scene's name is level data of the loading scene).</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string LoadingScene = "LoadingScene";
}
