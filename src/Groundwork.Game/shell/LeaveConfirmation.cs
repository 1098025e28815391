using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// Asks before the pause panel leaves a level in progress: its MAIN MENU and REPLAY buttons open
/// <see cref="panel"/> (over the pause card), whose LEAVE button goes on with what was asked and
/// STAY closes it again. Escape or Backspace closes it too (<see cref="PauseKeys"/> asks here first).
/// </summary>
public sealed class LeaveConfirmation : Component
{
    public GameManager? manager;
    public Node? panel;

    private Action? _pending;

    public bool IsOpen => panel is { ActiveInHierarchy: true };

    protected override void Start() => manager ??= Node.GetComponent<GameManager>();

    public void AskMainMenu() => Ask(manager is { } m ? m.btn_MainMenu : null);

    public void AskReplay() => Ask(manager is { } m ? m.btn_Replay : null);

    /// <summary>The player confirmed: leave as asked.</summary>
    public void Leave()
    {
        var go = _pending;
        Stay();
        go?.Invoke();
    }

    /// <summary>The player changed their mind (or pressed Escape): back to the pause panel.</summary>
    public void Stay()
    {
        _pending = null;
        panel?.SetActive(false);
    }

    private void Ask(Action? leave)
    {
        if (leave is null)
        {
            Logger?.Error($"LeaveConfirmation on {Node.Path}: no GameManager to leave through");
            return;
        }
        if (panel is null)
        {
            // Without its panel there is nobody to ask: leaving as before beats a dead button.
            Logger?.Warn($"LeaveConfirmation on {Node.Path}: no panel to ask with; leaving at once");
            leave();
            return;
        }
        _pending = leave;
        panel.SetActive(true);
    }
}
