using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// Loads the scene named <see cref="level"/> in the background behind a filling bar and lets it
/// take over only when the bar is full: a fast load still shows the bar for 5 seconds, a slow one
/// advances in steps of 1.5 seconds.
/// </summary>
public sealed class LoadingScene : Component
{
    public const float FullLoad = 0.9f;

    public Image? load;
    public SceneLoad? async;
    public string level = "";

    private Action? _allowTakeOver;
    private Action? _checkAgain;

    protected override void Awake()
    {
        _allowTakeOver = AllowTakeOver;
        _checkAgain = CheckAgain;
    }

    protected override void Start()
    {
        Engine!.Clock.TimeScale = 1f;
        async = StartLoad(level);
        if (async is null) return;
        async.AllowSceneActivation = false;
        if (load is not null)
        {
            _Loading();
        }
        else
        {
            BusyIndicatorCalls.StartLarge(Engine);
            async.AllowSceneActivation = true;
        }
    }

    /// <summary>One progress step: follow the load, or fill the bar over 5 s once the load waits at 0.9.</summary>
    public void _Loading()
    {
        if (async is null || load is null) return;
        var p = async.Progress;
        if (p >= FullLoad) load.TweenFill(1f, 5f).OnComplete(_allowTakeOver!);
        else load.TweenFill(p, 1f).OnComplete(_checkAgain!);
    }

    public void OnClick(string level)
    {
        Engine!.Clock.TimeScale = 1f;
        if (load is not null) load.fillAmount = 0f;
        async = StartLoad(level);
    }

    public void startDialog() => BusyIndicatorCalls.StartLarge(Engine!);

    private void AllowTakeOver()
    {
        if (async is not null) async.AllowSceneActivation = true;
    }

    private void CheckAgain() => Invoke(nameof(_Loading), 0.5f);

    // A name that is no scene cannot load; rather than leave the player on the loading bar for
    // ever, go back to the menu (the scene manager has logged the missing name).
    private SceneLoad? StartLoad(string sceneName)
    {
        var scenes = Engine!.Scenes;
        var started = string.IsNullOrEmpty(sceneName) ? null : scenes.LoadSceneAsync(sceneName);
        if (started is not null) return started;
        Logger?.Warn($"LoadingScene: cannot load scene '{sceneName}'; back to {SceneNames.MainMenu}");
        scenes.LoadScene(SceneNames.MainMenu);
        return null;
    }
}
