using System.Numerics;
using Groundwork.Platform.Input;

namespace Groundwork.Platform.Ui;

/// <summary>
/// Keyboard and gamepad focus among the buttons a pointer could press right now: interactable,
/// settled, on screen and the topmost thing at their centre (so a button under a dialog's shade
/// cannot be reached). Tab and Shift+Tab go through them in draw order, the arrows and d-pad to
/// the nearest one in that direction, Submit presses the focused one (the same call a click
/// makes). The focused button gets a ring (drawn by the UI renderer).
/// <para>
/// In a menu or panel the focus always rests on a button (a newly shown one first, else the first
/// in order). While a level is played (<see cref="PlayMode"/>) the arrows and Space belong to
/// the machine: the focus goes by itself only to a button that has just appeared (a card sliding
/// in) or to a button on a card (a tip's GOT IT), leaves with it, and otherwise shows only after Tab.
/// </para>
/// </summary>
public sealed class UiFocus
{
    /// <summary>Action names bound in content/input/axes.json.</summary>
    public const string NextAction = "UiNext";
    public const string HorizontalAction = "UiHorizontal";
    public const string VerticalAction = "UiVertical";
    public const string SubmitAction = "Submit";

    private readonly UiSystem _ui;
    private List<Button> _candidates = new(32);
    private List<Button> _previous = new(32);
    private bool _firstPass = true;

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The button the keys act on, or null (no ring drawn).</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while a level is played: see the class remarks. The game sets it.</summary>
    public bool PlayMode
    {
        get => _playMode;
        set
        {
            if (_playMode == value) return;
            _playMode = value;
            _firstPass = true; // what shows when the mode changes is not "new"
            if (value) Focused = null;
        }
    }

    private bool _playMode;

    /// <summary>The buttons the focus can take this frame, in reading order.</summary>
    public IReadOnlyList<Button> Candidates => _candidates;

    /// <summary>Moves the focus to a button (null clears it); ignored for a button the focus cannot take.</summary>
    public void Focus(Button? button)
    {
        if (button is null || _candidates.Contains(button)) Focused = button;
    }

    /// <summary>The frame's focus step, after the pointer events: find the candidates, then act on the keys.</summary>
    internal void Update(InputRig? input)
    {
        (_previous, _candidates) = (_candidates, _previous);
        Gather();
        var appeared = FirstAppeared();
        _firstPass = false;

        if (Focused is not null && !_candidates.Contains(Focused)) Focused = null;
        if (appeared is not null) Focused = appeared;
        else if (Focused is null && !_playMode && _candidates.Count > 0) Focused = _candidates[0];
        else if (Focused is null && _playMode) Focused = FirstOnCard();
        if (input is null) return;

        if (input.GetUiActionDown(NextAction))
        {
            var back = input.IsShiftHeld;
            Step(back ? -1 : 1);
        }
        else if (!_playMode)
        {
            if (input.GetUiActionDown(HorizontalAction)) Move(new Vector2(1f, 0f));
            else if (input.GetUiActionDown(HorizontalAction, -1)) Move(new Vector2(-1f, 0f));
            else if (input.GetUiActionDown(VerticalAction)) Move(new Vector2(0f, 1f));
            else if (input.GetUiActionDown(VerticalAction, -1)) Move(new Vector2(0f, -1f));
        }
        if (Focused is not null && input.GetUiActionDown(SubmitAction)) Focused.Press();
    }

    /// <summary>A pointer press takes the focus away in play, so Space goes back to the machine.</summary>
    internal void OnPointerPress()
    {
        if (_playMode) Focused = null;
    }

    private void Gather()
    {
        _candidates.Clear();
        var screen = _ui.ScreenSize;
        var selectables = _ui.Selectables;
        for (var i = 0; i < selectables.Count; i++)
            if (selectables[i] is Button button && Reachable(button, screen)) Insert(button);
    }

    // Reading order: rows from the top of the screen, left to right within a row.
    private void Insert(Button button)
    {
        var key = Centre(button);
        var at = _candidates.Count;
        while (at > 0 && Before(key, Centre(_candidates[at - 1]))) at--;
        _candidates.Insert(at, button);
    }

    private const float RowTolerance = 8f;

    private static bool Before(Vector2 a, Vector2 b) =>
        MathF.Abs(a.Y - b.Y) > RowTolerance ? a.Y > b.Y : a.X < b.X;

    private static Vector2 Centre(Button b) => b.Node.GetComponent<RectTransform>()!.ScreenCenter;

    private bool Reachable(Button button, Vector2 screen)
    {
        if (!button.IsInteractable() || !button.IsSettled()) return false;
        if (button.Node.GetComponent<RectTransform>() is null) return false;
        var centre = Centre(button);
        if (centre.X < 0f || centre.Y < 0f || centre.X >= screen.X || centre.Y >= screen.Y) return false;
        var top = _ui.Raycast(centre);
        for (var n = top?.Node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, button.Node)) return true;
        return false;
    }

    // The first candidate in reading order that was not one in the previous frame (none on the
    // first frame of a mode: the buttons that were there from the start are not news).
    private Button? FirstAppeared()
    {
        if (_firstPass) return null;
        for (var i = 0; i < _candidates.Count; i++)
            if (!_previous.Contains(_candidates[i])) return _candidates[i];
        return null;
    }

    // A button on a card (a panel drawn behind it, smaller than the screen): a tip's GOT IT.
    private Button? FirstOnCard()
    {
        var screen = _ui.ScreenSize;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var parent = _candidates[i].Node.Parent;
            if (parent?.GetComponent<Image>() is not { } panel || !panel.IsActiveAndEnabled) continue;
            var r = panel.rectTransform.ScreenRect;
            if (r.width < screen.X || r.height < screen.Y) return _candidates[i];
        }
        return null;
    }

    private void Step(int direction)
    {
        if (_candidates.Count == 0) return;
        var at = Focused is null ? -1 : _candidates.IndexOf(Focused);
        if (at < 0) at = direction > 0 ? -1 : 0;
        Focused = _candidates[(at + direction + _candidates.Count) % _candidates.Count];
    }

    // Spatial move: the candidate whose centre lies most nearly ahead, nearer ones first.
    private void Move(Vector2 direction)
    {
        if (Focused is null)
        {
            Step(1);
            return;
        }
        var from = Focused.Node.GetComponent<RectTransform>()!.ScreenCenter;
        Button? best = null;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c, Focused)) continue;
            var d = c.Node.GetComponent<RectTransform>()!.ScreenCenter - from;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            var aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = ahead + 2f * aside; // off-axis distance counts double
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) Focused = best;
    }
}
