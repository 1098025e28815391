using System.Numerics;
using Groundwork.Game.Puzzle;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Bots;

/// <summary>
/// The common plan of the assembly-puzzle levels, played with the pointer as a finger plays
/// them: press the next part's button (the one the puzzle has unlocked), drag it in steps onto
/// its drop outline, hold a moment so the button catches up, release; then wait for the column
/// to settle before the next part. It reads the puzzle's lists and count, never calls it.
/// </summary>
public abstract class AssemblyBot : LevelBot
{
    /// <summary>Frames of the drag from the button to the outline.</summary>
    public const int DragFrames = 24;
    /// <summary>Frames held over the outline before letting go.</summary>
    public const int HoldFrames = 6;

    private int _frame = -1;
    private Vector2 _from;
    private int _part = -1;

    public override float TimeLimit => 120f;

    public override void Step(BotContext c)
    {
        if (c.CloseFullScreenAd()) return;
        // A tap on the objective card in the middle of a drag would let go of the part.
        if (_frame < 0) c.DismissObjectiveCard();
        var puzzle = DraggableB.instance;
        if (puzzle is not { activeUpdate: true } || puzzle.count >= puzzle.totalParts) return;
        var pointer = c.Input.Pointer;
        if (_frame < 0)
        {
            if (c.Input.Pointer.IsDown || !Ready(puzzle, puzzle.count, out var button)) return;
            _part = puzzle.count;
            _from = button.GetComponent<RectTransform>()!.ScreenCenter;
            pointer.Press(_from);
            _frame = 0;
            return;
        }
        _frame++;
        var zone = (uint)_part < (uint)puzzle.dropSprite.Length ? puzzle.dropSprite[_part]?.GetComponent<RectTransform>() : null;
        // The outline shows once the drag has begun; until then, head for where it will be.
        var to = zone is { Node.ActiveInHierarchy: true } ? DropPoint(zone) : _from + new Vector2(200f, 0f);
        if (_frame <= DragFrames) pointer.Move(Vector2.Lerp(_from, to, _frame / (float)DragFrames));
        else if (_frame < DragFrames + HoldFrames) pointer.Move(to);
        else
        {
            pointer.Release();
            _frame = -1;
        }
    }

    // Below the outline's middle: the objective card may rest over its top.
    private static Vector2 DropPoint(RectTransform zone)
    {
        var r = zone.ScreenRect;
        return new Vector2(r.center.X, r.y + r.height * 0.35f);
    }

    // The next button is unlocked, on screen and no longer sliding into its slot.
    private static bool Ready(DraggableB puzzle, int k, out Node button)
    {
        button = (uint)k < (uint)puzzle.draggableSprite.Length ? puzzle.draggableSprite[k] : null!;
        if (button is not { ActiveInHierarchy: true } || puzzle.Engine is not { } engine) return false;
        if (button.GetComponent<RectTransform>() is not { } rect || Tween.IsTweening(button) || engine.Tweens.IsTweening(rect)) return false;
        if (button.GetComponent<Selectable>() is not { } s || !s.IsInteractable()) return false;
        var centre = rect.ScreenCenter;
        return centre.X > 0f && centre.Y > 0f && centre.Y < engine.Ui.ScreenSize.Y;
    }
}

