using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// Escape, Backspace and the pad's B in the main menu: close the dialog on top or go back one
/// screen, through the same operations the on-screen buttons call (rate later, exit no, help
/// back, level selection back); on the main screen itself they ask to exit, as the EXIT button does.
/// </summary>
public sealed class MenuBackKeys : Component
{
    public const string CancelAction = "Cancel";

    public MainMenuUI? menu;

    /// <summary>The settings screen handles its own keys while it is open.</summary>
    public Settings.SettingsScreen? settings;

    protected override void Start()
    {
        menu ??= Node.GetComponent<MainMenuUI>();
        Engine!.Ui.Focus.PlayMode = false;
    }

    protected override void Update()
    {
        if (menu is null || settings is { TookKeysThisFrame: true } || !Engine!.Input.GetActionDown(CancelAction)) return;
        Back(menu);
    }

    /// <summary>What one press of Cancel does in the menu's current state.</summary>
    public static void Back(MainMenuUI menu)
    {
        if (Showing(menu.exit_Panel)) menu.btn_Exit_No();
        else if (Showing(menu.rate_Us_Panel)) menu.btn_rate_Later();
        else if (Showing(menu.helpScreen)) menu.btn_help_Back();
        else if (Showing(menu.panelLevel)) menu.panelLevel!.GetComponent<LevelSelection>()?.btn_back();
        else if (Showing(menu.MainMenu)) menu.btn_Exit();
    }

    private static bool Showing(Node? panel) => panel is { ActiveInHierarchy: true };
}
