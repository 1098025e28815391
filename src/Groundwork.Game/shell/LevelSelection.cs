using Groundwork.Game.Ads;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// The level selection panel of "MainMenu": one button per level, locked beyond the saved
/// highest unlocked level. Choosing a level saves it and loads "LoadingScene".
/// </summary>
public sealed class LevelSelection : Component
{
    public const string LockChildName = "lock";

    public Node? pleaseWait;
    public Node? mainMenu;
    public Node? levelSelection;
    public Button[] levels = [];
    public Sprite? lockSprite;
    public bool multipleLocks;
    public Sprite[] multipleLockSprite = [];

    protected override void Start()
    {
        Engine!.Clock.TimeScale = 1f;
        pleaseWait?.SetActive(false);
        var unlocked = Preferences.Instance.LevelUnlock;
        for (var j = 0; j < levels.Length; j++)
        {
            var button = levels[j];
            if (button is null) continue;
            var lockNode = button.Node.Find(LockChildName);
            if (j > unlocked - 1)
            {
                button.Enabled = false;
                var image = lockNode?.GetComponent<Image>();
                if (image is not null) image.sprite = LockPicture(j);
            }
            else
            {
                button.Enabled = true;
                lockNode?.SetActive(false);
            }
        }
    }

    // A per-level picture list shorter than the buttons falls back to the common lock picture.
    private Sprite? LockPicture(int j) =>
        multipleLocks && multipleLockSprite is { } pictures && j < pictures.Length && pictures[j] is { } own ? own : lockSprite;

    public void btn_back()
    {
        PlaySound();
        mainMenu?.SetActive(true);
        levelSelection?.SetActive(false);
    }

    public void btnSelectLevel(int levelNum)
    {
        PlaySound();
        startDialog();
        pleaseWait?.SetActive(true);
        Preferences.Instance.Level = levelNum;
        Engine!.Scenes.LoadScene(SceneNames.LoadingScene);
        // The native ad stays over the loading screen; the gameplay scene hides it.
        TavroSdk.Instance?.ShowNative();
    }

    public void PlaySound() => Engine?.Scenes.FindObjectOfType<MainMenuUI>()?.PlaySound();

    public void startDialog() => BusyIndicatorCalls.StartLarge(Engine!);
}
