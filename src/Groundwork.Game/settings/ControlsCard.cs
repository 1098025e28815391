using System.Text;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Settings;

/// <summary>
/// The pause panel's "controls" card: the bindings, as they are now (rebound ones included), of
/// every axis the level has read since it started — the machine in play, its buttons and the
/// camera — in the controls page's groups and words, in two columns. Escape, Backspace and B
/// close it as its BACK button does.
/// </summary>
public sealed class ControlsCard : Component
{
    public const string CancelAction = "Cancel";

    public Text? left;
    public Text? right;
    public Button? back;

    /// <summary>The screen hidden while the card is open (the pause panel).</summary>
    public Node? returnTo;

    private readonly List<string> _read = [];
    private long _closedFrame = -1;
    private bool _wired;

    /// <summary>Open, or closed in this very frame (so the key that closed it does nothing more elsewhere).</summary>
    public bool TookKeysThisFrame => Node.ActiveInHierarchy || _closedFrame == Engine?.Clock.FrameCount;

    public void Open()
    {
        if (!_wired && back is not null)
        {
            _wired = true;
            back.onClick.AddListener(Close);
        }
        var (first, second) = Lines();
        if (left is not null) left.text = first;
        if (right is not null) right.text = second;
        returnTo?.SetActive(false);
        Node.SetActive(true);
    }

    public void Close()
    {
        Node.SetActive(false);
        returnTo?.SetActive(true);
        _closedFrame = Engine!.Clock.FrameCount;
    }

    protected override void Update()
    {
        if (_closedFrame != Engine!.Clock.FrameCount && Engine.Input.GetUiActionDown(CancelAction)) Close();
    }

    /// <summary>The card's two columns: one line per control, a title per group, split where the lines are halved.</summary>
    public (string Left, string Right) Lines()
    {
        _read.Clear();
        var input = Engine!.Input;
        input.AxesRead(_read);
        var lines = new List<string>();
        foreach (var section in ControlSection.All)
        {
            var any = false;
            foreach (var row in section.Rows)
            {
                if (!_read.Contains(row.Axis) || input.Bindings.Find(row.Axis) is not { } b) continue;
                if (!any) lines.Add(section.Title);
                any = true;
                lines.Add(Line(row, b));
            }
        }
        if (lines.Count == 0) lines.Add("No machine controls have been used yet.");
        var half = (lines.Count + 1) / 2;
        // A group's title never ends a column.
        if (half < lines.Count && ControlSection.All.Any(s => s.Title == lines[half - 1])) half--;
        return (string.Join("\n", lines.Take(half)), string.Join("\n", lines.Skip(half)));
    }

    private static string Line(ControlRow row, AxisBinding b)
    {
        var text = new StringBuilder();
        text.Append(row.IsButton ? row.Positive : $"{row.Positive} / {row.Negative}").Append(":  ");
        text.Append(ControlBindings.Describe(b, 1, BindingDevice.Keyboard));
        if (!row.IsButton) text.Append("  |  ").Append(ControlBindings.Describe(b, -1, BindingDevice.Keyboard));
        var pad = b.GamepadAxes.Select(a => a.Axis.ToString()).ToList();
        if (b.PositiveButtons.Length + b.NegativeButtons.Length > 0)
            pad.Add(row.IsButton ? ControlBindings.Describe(b, 1, BindingDevice.Gamepad)
                : $"{ControlBindings.Describe(b, 1, BindingDevice.Gamepad)} | {ControlBindings.Describe(b, -1, BindingDevice.Gamepad)}");
        if (pad.Count > 0) text.Append("   pad ").Append(string.Join(", ", pad));
        return text.ToString();
    }
}
