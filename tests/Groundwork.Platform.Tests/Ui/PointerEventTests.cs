/*
 * Checks the order of pointer notifications, and the selection they leave, for clicks, drags and
 * drops. DragScene builds the layout, and its recorders and button listeners write to one shared
 * list, so a single comparison covers the order across nodes. Tests queue pointer input, run
 * frames to have it handled, then read the list, the recorders' fields or the current selection.
 */
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class PointerEventTests
{
    /// <summary>
    /// A puzzle-like layout: "column" receives the drags of its part buttons "part" (unlocked)
    /// and "locked" (not interactable); "zone" on the right takes drops.
    /// </summary>
    public sealed class DragScene
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Events;
        public readonly Node Column, Part, Locked, Zone;
        public readonly DragRecorder Drags;
        public readonly DropRecorder Drops;

        public DragScene()
        {
            Events = Ui.Events;
            var canvas = Ui.Canvas("Canvas");
            Column = new Node("column");
            // The column has no Image of its own; the drags it records start from presses on its
            // child buttons.
            Column.AddComponent(new RectTransform { anchoredPosition = new Vector2(-600, 0), sizeDelta = new Vector2(300, 900) });
            Drags = (DragRecorder)Column.AddComponent(new DragRecorder { Events = Events });
            Column.SetParent(canvas, false);
            // Offsets add up through the parent: (0, 200) inside a column at (-600, 0) is canvas
            // point (-600, 200), where the tests press.
            Part = Ui.ButtonElement(Column, "part", new Vector2(0, 200), new Vector2(200, 200));
            // The locked part gets no such recorder, so pressing it adds no down or up entry.
            Part.AddComponent(new PressRecorder { Events = Events });
            Locked = Ui.ButtonElement(Column, "locked", new Vector2(0, -200), new Vector2(200, 200), interactable: false);
            Zone = Ui.Element(canvas, "zone", new Vector2(400, 0), new Vector2(300, 300));
            Drops = (DropRecorder)Zone.AddComponent(new DropRecorder { Events = Events });
            Ui.Frame();
        }

        /// <summary>
        /// Gives each step its own frame, so the two moves are seen separately and yield two drag
        /// entries. The first move goes halfway, which must already exceed the drag threshold for
        /// the expected sequences to hold.
        /// </summary>
        public void DragFromTo(Vector2 from, Vector2 to)
        {
            var p = Ui.Engine.Input.Pointer;
            p.Press(from);
            Ui.Frame();
            p.Move(Vector2.Lerp(from, to, 0.5f));
            Ui.Frame();
            p.Move(to);
            Ui.Frame();
            p.Release();
            Ui.Frame();
        }
    }

    [Fact]
    public void Drag_onto_a_drop_zone_cancels_the_press_and_drops_before_the_drag_ends()
    {
        var s = new DragScene();
        s.DragFromTo(UiFixture.Screen(-600, 200), UiFixture.Screen(400, 0));

        // Frame by frame: the press gives down; the half move gives begin, up and drag; the full
        // move gives drag; the release gives drop and then end. The up right after begin is the
        // cancelled press, and no click follows.
        Assert.Equal(
            ["down:part", "begin:column", "up:part", "drag:column", "drag:column", "drop:zone", "end:column"],
            s.Events);
        // The press selects the part before the drag begins, so the column can tell which of its
        // children is being dragged.
        Assert.Same(s.Part, s.Drags.SelectedAtBeginDrag);
        // The drop reports the node that handles the drag, not the button that was pressed.
        Assert.Same(s.Column, s.Drops.DraggedBy);
        Assert.Equal(UiFixture.Screen(400, 0), s.Drags.LastPosition);
    }

    [Fact]
    public void Release_away_from_any_drop_handler_ends_the_drag_without_a_drop()
    {
        var s = new DragScene();
        // This point is above the zone, which reaches only 150 units up from the centre, and well
        // right of the column.
        s.DragFromTo(UiFixture.Screen(-600, 200), UiFixture.Screen(0, 400));
        Assert.Equal(["down:part", "begin:column", "up:part", "drag:column", "drag:column", "end:column"], s.Events);
    }

    [Fact]
    public void Movement_within_the_drag_threshold_is_still_a_click()
    {
        var s = new DragScene();
        var p = s.Ui.Engine.Input.Pointer;
        p.Press(UiFixture.Screen(-600, 200));
        s.Ui.Frame();
        p.Move(UiFixture.Screen(-594, 200)); // 6 px: below the 10 px threshold
        s.Ui.Frame();
        p.Release();
        s.Ui.Frame();
        // Both click routes are logged: onClick comes from the button's listener, click from the
        // PressRecorder on the same node.
        Assert.Equal(["down:part", "up:part", "onClick:part", "click:part"], s.Events);
    }

    [Fact]
    public void Press_and_release_queued_for_one_frame_click_once()
    {
        var s = new DragScene();
        s.Ui.Engine.Input.Pointer.Tap(UiFixture.Screen(-600, 200));
        Assert.Empty(s.Events); // nothing happens before the next frame's poll
        s.Ui.Frame();
        Assert.Equal(["down:part", "up:part", "onClick:part", "click:part"], s.Events);
    }

    [Fact]
    public void Release_outside_the_pressed_button_does_not_click()
    {
        var s = new DragScene();
        var p = s.Ui.Engine.Input.Pointer;
        p.Press(UiFixture.Screen(-600, 200));
        s.Ui.Frame();
        // The part ends at 300 above the centre, so this point is off it, and the move is also
        // long enough to become a drag.
        p.Move(UiFixture.Screen(-600, 600));
        s.Ui.Frame();
        p.Release();
        s.Ui.Frame();
        // The fragment matches both "onClick:" and "click:".
        Assert.DoesNotContain(s.Events, e => e.Contains("lick:"));
    }

    [Fact]
    public void Drag_started_on_a_locked_part_still_goes_to_the_column_with_nothing_selected()
    {
        var s = new DragScene();
        // Selecting the part first makes the nulls below prove that the press cleared a selection,
        // not that there was none.
        s.Ui.Engine.Ui.SetSelected(s.Part);
        s.DragFromTo(UiFixture.Screen(-600, -200), UiFixture.Screen(400, 0));
        Assert.Contains("begin:column", s.Events);
        Assert.Null(s.Drags.SelectedAtBeginDrag);
        Assert.Null(s.Ui.Engine.Ui.CurrentSelected);
    }

    /// <summary>
    /// Each row holds a failure message, a change made to the scene before the press, and whether
    /// the press should then select and click. The last row blocks the button through a group on
    /// its parent.
    /// </summary>
    public static TheoryData<string, Action<DragScene>, bool> PressCases => new()
    {
        { "interactable button", _ => { }, true },
        { "not interactable", s => s.Part.GetComponent<Button>()!.interactable = false, false },
        { "button component disabled", s => s.Part.GetComponent<Button>()!.Enabled = false, false },
        { "canvas group not interactable", s => s.Column.AddComponent(new CanvasGroup { interactable = false }), false },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void Press_selects_the_button_only_when_it_is_interactable(string because, Action<DragScene> change, bool selectsAndClicks)
    {
        var s = new DragScene();
        s.Ui.Engine.Ui.SetSelected(s.Zone); // some earlier selection the press must replace
        change(s);
        s.Ui.Frame();
        s.Ui.Engine.Input.Pointer.Tap(UiFixture.Screen(-600, 200));
        s.Ui.Frame();
        // Comparing the two booleans checks both directions: selected when expected, and not
        // selected otherwise.
        Assert.True(selectsAndClicks == ReferenceEquals(s.Part, s.Ui.Engine.Ui.CurrentSelected), because);
        Assert.True(selectsAndClicks == s.Events.Contains("onClick:part"), because);
        // A refused press must clear the earlier selection, not leave it on the zone.
        if (!selectsAndClicks) Assert.Null(s.Ui.Engine.Ui.CurrentSelected);
    }

    [Fact]
    public void Press_on_empty_space_or_a_plain_image_clears_the_selection()
    {
        var s = new DragScene();
        var p = s.Ui.Engine.Input.Pointer;
        p.Tap(UiFixture.Screen(-600, 200));
        s.Ui.Frame();
        Assert.Same(s.Part, s.Ui.Engine.Ui.CurrentSelected);
        p.Tap(UiFixture.Screen(400, 0)); // the drop zone: an image, not a selectable
        s.Ui.Frame();
        Assert.Null(s.Ui.Engine.Ui.CurrentSelected);
        // Selects the part again, since the previous tap left null and the last check would
        // otherwise pass without the empty tap doing anything.
        p.Tap(UiFixture.Screen(-600, 200));
        s.Ui.Frame();
        p.Tap(UiFixture.Screen(0, 450)); // nothing there
        s.Ui.Frame();
        Assert.Null(s.Ui.Engine.Ui.CurrentSelected);
    }

    [Fact]
    public void Throwing_handler_is_logged_and_the_rest_of_the_release_still_runs()
    {
        var s = new DragScene();
        // Sits on the same node as the DropRecorder, so the drop must still be recorded and the
        // drag must still end despite the exception.
        s.Zone.AddComponent(new ThrowingDrop());
        s.DragFromTo(UiFixture.Screen(-600, 200), UiFixture.Screen(400, 0));
        Assert.Equal("end:column", s.Events[^1]);
        Assert.Contains("drop:zone", s.Events);
        Assert.Contains(s.Ui.Host.LogLines, l => l.Contains("ThrowingDrop.OnDrop") && l.Contains("/Canvas/zone"));
    }

    private sealed class ThrowingDrop : Component, IDropHandler
    {
        public void OnDrop(PointerEventData eventData) => throw new InvalidOperationException("bad drop");
    }
}
