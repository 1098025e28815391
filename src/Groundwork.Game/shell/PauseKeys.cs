using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// Escape, P and the pad's Start pause a level and resume it, through the same operations as the
/// pause and resume buttons (Escape, Backspace and B also close the pause panel). While the HUD
/// is up the level is being played, so the UI focus leaves the arrows and Space to the machine.
/// While the pause panel asks whether to leave, those keys answer "stay" instead.
/// </summary>
public sealed class PauseKeys : Component
{
    public const string PauseAction = "Pause";
    public const string CancelAction = "Cancel";

    public GameManager? manager;
    public LeaveConfirmation? confirmation;

    /// <summary>Screens opened from the pause panel, which handle their own keys while open.</summary>
    public Settings.SettingsScreen? settings;
    public Settings.ControlsCard? controlsCard;

    protected override void Start()
    {
        manager ??= Node.GetComponent<GameManager>();
        confirmation ??= Node.GetComponent<LeaveConfirmation>();
    }

    protected override void Update()
    {
        if (manager is null) return;
        var engine = Engine!;
        engine.Ui.Focus.PlayMode = manager.pnGamePlay is { ActiveInHierarchy: true };
        var input = engine.Input;
        if (settings is { TookKeysThisFrame: true } || controlsCard is { TookKeysThisFrame: true }) return;
        var pause = input.GetActionDown(PauseAction);
        if (!pause && !input.GetActionDown(CancelAction)) return;
        if (confirmation is { IsOpen: true }) confirmation.Stay();
        else if (manager.pnPause is { ActiveInHierarchy: true }) manager.btn_resume();
        else if (pause && CanPause(manager)) manager.btn_pause();
    }

    // Only a level in play pauses: not behind an end panel, nor while the HUD is away.
    private static bool CanPause(GameManager m) =>
        !m.isCompleted && !m.isOver && m.pnGamePlay is { ActiveInHierarchy: true };
}
