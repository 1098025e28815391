using Groundwork.Game.Shell;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Settings;

namespace Groundwork.Boot;

/// <summary>
/// Where a run starts. A normal start loads the splash scene. A start into another scene
/// (<c>--scene</c>, or <c>--level N</c> which goes through "LoadingScene") still builds the splash
/// scene first and runs its first frame, so every node that survives scene loads (the ad SDK's,
/// the keepers') exists and has started exactly as after the splash; then the asked scene
/// replaces the splash before its three seconds are up.
/// </summary>
internal sealed class BootRoute
{
    private BootRoute(string splash, string? target, int? level, string levelSource, string targetSource)
    {
        SplashScene = splash;
        TargetScene = target;
        Level = level;
        _levelSource = levelSource;
        _targetSource = targetSource;
    }

    // How errors name what asked for the level and the scene: the flag, variable or setting.
    private readonly string _levelSource, _targetSource;

    public string SplashScene { get; }

    /// <summary>The scene the run goes to after the splash's first frame; null: the splash plays normally.</summary>
    public string? TargetScene { get; }

    /// <summary>The level saved as the current one before the target scene loads.</summary>
    public int? Level { get; }

    /// <summary>The scene the player sees first.</summary>
    public string FirstScene => TargetScene ?? SplashScene;

    public static BootRoute For(GameOptions options, string splashScene)
    {
        // Autoplay plays a level: without --level or --scene that is the saved level.
        var level = options.Level ?? (options.Autoplay && options.Scene is null ? Preferences.Instance.Level : null);
        var target = options.Scene ?? (level is not null ? SceneNames.LoadingScene : null);
        if (target == splashScene) target = null;
        var levelSource = options.Level is not null ? options.SourceOf("level") : "the saved level";
        var targetSource = options.Scene is not null ? options.SourceOf("scene") : "the loading scene of " + levelSource;
        return new BootRoute(splashScene, target, level, levelSource, targetSource);
    }

    /// <summary>Loads the first scene(s); false when one could not be loaded or the level does not exist (logged).</summary>
    public bool Start(Engine engine)
    {
        // A level the game does not have is refused before anything is saved.
        if (Level is { } asked && GameplayLevelCount(engine) is { } n && asked > n)
        {
            engine.Log.Error($"{_levelSource} {asked}: the game has {n} level{(n == 1 ? "" : "s")} (1..{n}); nothing was saved");
            return false;
        }
        // Nothing else would run in its place, so a missing asked-for scene ends the run before anything starts.
        if (TargetScene is not null && !engine.Scenes.Exists(TargetScene))
        {
            engine.Log.Error($"scene not found: '{TargetScene}' ({_targetSource}); nothing was saved, exiting");
            return false;
        }
        // A content folder without the splash scene (a test's, a tool's) has no nodes to keep.
        if (TargetScene is not null && !engine.Scenes.Exists(SplashScene))
        {
            if (Level is { } saved) Preferences.Instance.Level = saved;
            return engine.Scenes.LoadSceneNow(TargetScene);
        }
        if (!engine.Scenes.LoadSceneNow(SplashScene)) return false;
        if (Level is { } level) Preferences.Instance.Level = level;
        if (TargetScene is null) return true;
        engine.RunFrame(HeadlessHost.DefaultFrameDelta);
        return engine.Scenes.LoadSceneNow(TargetScene);
    }

    /// <summary>
    /// The number of levels of the game, from the level list; null when the scenes do not come
    /// from a content folder or the list is missing or broken (the gameplay scene's load says why).
    /// </summary>
    internal static int? GameplayLevelCount(Engine engine)
    {
        if (engine.Scenes.Source is not ContentSceneSource content) return null;
        try
        {
            return LevelList.Read(content.Paths.Root).Count;
        }
        catch (LevelDataException)
        {
            return null;
        }
    }
}
