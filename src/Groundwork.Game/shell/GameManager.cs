using System.Collections;
using System.Text;
using Groundwork.Game.Ads;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// Runs the gameplay scene: its panels and black overlay, pause and resume, the two ends of a
/// level (complete, game over), the unlock of the next level, leaving the scene, the objective
/// statement panel and the progress bar. Nothing here decides that a level is won or lost:
/// level data calls <see cref="LevelComplete()"/> and <see cref="GameOver"/>.
/// </summary>
public sealed partial class GameManager : Component
{
    public Node? pnLevelComplete;
    public Node? pnGamePlay;
    public Node? pnGameOver;
    public Node? pnPause;
    public Node? nextButton;
    public Node? pnPleaseWait;
    public Image? blackscreen;
    public RectTransform? pnMission;
    public Text? txtMission;
    public Image? percentage_fill;
    public Text? percentage_text;
    /// <summary>A line on the level-complete panel, shown only when the progress could not be saved.</summary>
    public Text? txtSaveNotice;
    public static GameManager? instance { get => ClassWideState.Current.GameManager; set => ClassWideState.Current.GameManager = value; }
    public bool isCompleted;
    public bool isOver;
    public StringBuilder str = new("0%");

    private Action? _afterAdFadeIn;
    private Action? _afterAdFadeOut;
    private Action? _onPercentageUpdate;
    private int _adSequence;

    protected override void Awake()
    {
        instance = this;
        _afterAdFadeIn = AfterAdFadeIn;
        _afterAdFadeOut = AfterAdFadeOut;
        _onPercentageUpdate = OnPercentageUpdate;
        if (TavroSdk.Instance is { } sdk)
        {
            sdk.ShowSequence(1);
            sdk.HideNative();
        }
    }

    protected override void Start()
    {
        var engine = Engine!;
        engine.Clock.TimeScale = 1f;
        engine.Audio.Paused = false;
        // The pause panel's controls card lists what this level's machine reads from here on.
        engine.Input.ForgetAxesRead();
        pnPleaseWait?.SetActive(false);
        str.Clear().Append("0%");
        // The scene opens by fading in from black.
        if (blackscreen is not null) blackscreen.TweenAlpha(0f, 1f);
        if (TavroSdk.Instance is { } sdk)
        {
            sdk.LogScreen("Level : " + Preferences.Instance.Level);
            sdk.HideBanner();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>N: the level count of the scene's level manager (0 when there is none).</summary>
    internal static int LevelCount => LevelManager.instance?.LevelCount ?? 0;

    public void btn_pause()
    {
        Engine!.Clock.TimeScale = 0f;
        pnGamePlay?.SetActive(false);
        pnPause?.SetActive(true);
        SetMarkersDrawn(false);
        ShowAd(2);
    }

    public void btn_resume()
    {
        SetMarkersDrawn(true);
        Engine!.Clock.TimeScale = 1f;
        pnGamePlay?.SetActive(true);
        pnPause?.SetActive(false);
    }

    public void LevelComplete()
    {
        SetMarkersDrawn(false);
        if (isCompleted) return;
        isCompleted = true;
        Print("Level Complete Fun");
        // A level that was lost first cannot be won afterwards.
        if (isOver) return;
        ShowAd(2);
        StartRoutine(LevelCompleteRoutine());
    }

    public void LevelComplete(float time) => Invoke(nameof(LevelComplete), time);

    public void GameOver()
    {
        if (isOver) return;
        isOver = true;
        Print("Game Over Fun");
        LevelRun.instance?.Stop();
        if (isCompleted) return;
        ShowAd(2);
        StartRoutine(GameOverRoutine());
    }

    private IEnumerator LevelCompleteRoutine()
    {
        Print("Level Complete");
        var prefs = Preferences.Instance;
        var n = LevelCount;
        if (prefs.Level == prefs.LevelUnlock && prefs.LevelUnlock < n) prefs.LevelUnlock += 1;
        // Rated and saved before the panel opens, so it shows this run and the best with it.
        LevelRun.instance?.Finish();
        pnGamePlay?.SetActive(false);
        pnLevelComplete?.SetActive(true);
        ShowSaveNotice(prefs.SaveProblem);
        if (prefs.Level >= n && nextButton is not null)
        {
            nextButton.SetActive(false);
            if (nextButton.Parent is { ChildCount: > 4 } row) row.GetChild(4).SetActive(true);
            else Logger?.Warn($"GameManager: {nextButton.Path} has no sibling at index 4 to show after the last level");
        }
        yield return null;
        // All game sound stops while the panel stays.
        Engine!.Audio.Paused = true;
    }

    // The panel shows even when the save failed; the player is told the progress may be lost.
    private void ShowSaveNotice(string? problem)
    {
        if (txtSaveNotice is null) return;
        if (problem is not null) txtSaveNotice.text = $"Progress could not be saved: {problem}.";
        txtSaveNotice.Node.SetActive(problem is not null);
    }

    private IEnumerator GameOverRoutine()
    {
        SetMarkersDrawn(false);
        pnGameOver?.SetActive(true);
        pnGamePlay?.SetActive(false);
        yield return null;
    }

    public void btn_Next()
    {
        var prefs = Preferences.Instance;
        if (prefs.Level < LevelCount) prefs.Level += 1;
        pnPleaseWait?.SetActive(true);
        Engine!.Scenes.LoadScene(SceneNames.LoadingScene);
    }

    public void btn_Replay()
    {
        pnPleaseWait?.SetActive(true);
        Engine!.Scenes.LoadScene(SceneNames.LoadingScene);
    }

    public void btn_MainMenu()
    {
        Engine!.Clock.TimeScale = 1f;
        StartRoutine(MainMenuRoutine());
    }

    private IEnumerator MainMenuRoutine()
    {
        pnPleaseWait?.SetActive(true);
        yield return new Platform.Timing.WaitForSeconds(0.5f);
        Engine!.Scenes.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Shows ad sequence <paramref name="Seq"/> behind the black overlay, on unscaled time so it also runs while paused.</summary>
    public void ShowAd(int Seq)
    {
        if (TavroSdk.Instance is not { } sdk) return;
        _adSequence = Seq;
        if (blackscreen is null)
        {
            sdk.ShowSequence(Seq);
            return;
        }
        blackscreen.raycastTarget = true;
        blackscreen.TweenAlpha(1f, 0.25f).SetUpdate(true).OnComplete(_afterAdFadeIn!);
    }

    private void AfterAdFadeIn()
    {
        TavroSdk.Instance?.ShowSequence(_adSequence);
        if (blackscreen is null) return;
        blackscreen.TweenAlpha(0f, 1f).SetDelay(2f).SetUpdate(true).OnComplete(_afterAdFadeOut!);
    }

    private void AfterAdFadeOut()
    {
        if (blackscreen is not null) blackscreen.raycastTarget = false;
    }

    private void SetMarkersDrawn(bool drawn) => Engine!.Markers.DrawMarkers = drawn;
}
