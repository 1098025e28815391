/*
 * Checks dragging a UI element and dropping it on a zone, using a simulated pointer. The nested
 * Scene sets up one Draggable and one DropZone and records their events in a shared list, so tests
 * can compare order as well as count. Its Press, MoveTo and Release each change the pointer and
 * then run one frame, which is when the widgets react. Positions are given from the screen centre
 * with y upwards, through UiFixture.Screen.
 */
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Widgets;

namespace Groundwork.Platform.Tests.Ui.Widgets;

public class DraggableTests
{
    /// <summary>
    /// Differs from the zone's hover and drop colours, so a test can tell when the zone has gone
    /// back to its own colour.
    /// </summary>
    private static readonly UiColor Rest = new(0.2f, 0.25f, 0.3f, 1f);

    /// <summary>A draggable on the left, a drop zone on the right (the draggable is drawn on top, so it would take the hits).</summary>
    private sealed class Scene
    {
        public readonly UiFixture Ui = new();
        public readonly Node Zone, Item;
        public readonly DropZone DropZone;
        public readonly Draggable Draggable;
        public readonly List<string> Calls = [];

        public Scene(bool returnWhenNotDropped = true)
        {
            var canvas = Ui.Canvas("Canvas");
            // Covers x 250..550 and y -150..150 from the screen centre; the tests pick points
            // inside or outside these limits.
            Zone = Ui.Element(canvas, "zone", new Vector2(400, 0), new Vector2(300, 300));
            Zone.GetComponent<Image>()!.color = Rest;
            DropZone = (DropZone)Zone.AddComponent(new DropZone());
            DropZone.onDrop.AddListener(() => Calls.Add("drop"));
            Item = Ui.Element(canvas, "item", new Vector2(-400, 0), new Vector2(200, 100));
            Draggable = (Draggable)Item.AddComponent(new Draggable { returnWhenNotDropped = returnWhenNotDropped });
            // Reads droppedOn while the event runs, so the recorded text also shows that the drop
            // target is already known when the drag ends.
            Draggable.onDragEnd.AddListener(() => Calls.Add($"end, dropped on {Draggable.droppedOn?.Node.Name ?? "nothing"}"));
            // Lays the elements out once, so that the first press meets them at their places.
            Ui.Frame();
        }

        public Vector2 ItemCentre => Item.GetComponent<RectTransform>()!.ScreenCenter;

        public void Press(Vector2 at)
        {
            Ui.Engine.Input.Pointer.Press(at);
            Ui.Frame();
        }

        public void MoveTo(Vector2 at)
        {
            Ui.Engine.Input.Pointer.Move(at);
            Ui.Frame();
        }

        public void Release()
        {
            Ui.Engine.Input.Pointer.Release();
            Ui.Frame();
        }
    }

    [Fact]
    public void The_element_follows_the_pointer_from_where_it_was_grabbed_and_lets_hits_through_while_dragged()
    {
        var s = new Scene();
        var grab = UiFixture.Screen(-370, 20); // 30 right of and 20 above the centre
        s.Press(grab);
        s.MoveTo(grab + new Vector2(50, -10)); // past the drag threshold in one step: no jump by the threshold
        // The item started at (-400, 0) and the pointer moved by (50, -10), so its centre must be
        // at (-350, -10). Had it jumped to the pointer, the centre would be at (-320, 10).
        Assert.Equal(UiFixture.Screen(-350, -10), s.ItemCentre);
        Assert.True(s.Draggable.IsDragging);
        Assert.Null(s.Ui.Engine.Ui.Raycast(s.ItemCentre)); // nothing under it but the empty canvas

        s.MoveTo(grab + new Vector2(150, 90));
        Assert.Equal(UiFixture.Screen(-250, 90), s.ItemCentre);

        s.Release();
        Assert.False(s.Draggable.IsDragging);
        // Let go over nothing, the item returns to its start and must take hits there again.
        Assert.Same(s.Item, s.Ui.Engine.Ui.Raycast(UiFixture.Screen(-400, 0))?.Node);
    }

    [Theory]
    [InlineData(true, 380f, 20f, "zone", 400f, 0f)]      // over the zone: snapped onto its centre
    [InlineData(true, 0f, 300f, "nothing", -400f, 0f)]   // over nothing: back where it started
    [InlineData(false, 0f, 300f, "nothing", 0f, 300f)]   // over nothing, told to stay: where it was let go
    public void A_release_drops_on_the_zone_under_the_element_before_the_drag_ends(bool returnWhenNotDropped, float x, float y, string droppedOn, float endX, float endY)
    {
        var s = new Scene(returnWhenNotDropped);
        // Grabs the item at its exact centre, so its centre equals the pointer position throughout
        // the drag. The next move starts the drag outside the zone, before the one to the final
        // point.
        s.Press(UiFixture.Screen(-400, 0));
        s.MoveTo(UiFixture.Screen(-200, 100));
        s.MoveTo(UiFixture.Screen(x, y));
        s.Release();

        // The zone's event comes first, so a listener to the end of the drag can rely on the drop
        // having been handled.
        Assert.Equal(droppedOn == "zone" ? ["drop", "end, dropped on zone"] : ["end, dropped on nothing"], s.Calls);
        Assert.Equal(UiFixture.Screen(endX, endY), s.ItemCentre);
        Assert.Equal(droppedOn == "zone" ? 1 : 0, s.DropZone.dropCount);
    }

    [Fact]
    public void A_flick_that_moves_and_lets_go_within_one_frame_still_drops_on_the_zone()
    {
        var s = new Scene();
        s.Press(UiFixture.Screen(-400, 0));
        // Moves the pointer directly instead of through MoveTo, which would run a frame. Release
        // then runs the single frame that sees both the move and the letting go.
        s.Ui.Engine.Input.Pointer.Move(UiFixture.Screen(400, 0));
        s.Release();

        Assert.Equal(["drop", "end, dropped on zone"], s.Calls);
    }

    [Fact]
    public void The_zone_shows_hover_while_an_element_is_dragged_over_it_then_the_drop_colour_for_a_while()
    {
        var s = new Scene();
        var colour = s.Zone.GetComponent<Image>()!;
        s.Press(UiFixture.Screen(-400, 0));
        // x = -100 is well left of the zone's edge at 250, so dragging alone must not colour it.
        s.MoveTo(UiFixture.Screen(-100, 0));
        Assert.Equal(Rest, colour.color);
        s.MoveTo(UiFixture.Screen(400, 0));
        Assert.Equal(s.DropZone.hoverColor, colour.color);
        s.MoveTo(UiFixture.Screen(0, 0)); // leaves again
        Assert.Equal(Rest, colour.color);
        s.MoveTo(UiFixture.Screen(400, 0));
        s.Release();
        Assert.Equal(s.DropZone.droppedColor, colour.color);
        Assert.Same(s.Draggable, s.DropZone.lastDropped);

        // Runs slightly past the highlight time, so that rounding in the summed frame times cannot
        // leave the colour on.
        s.Ui.Host.Seconds(s.DropZone.highlightSeconds + 0.05f);
        Assert.Equal(Rest, colour.color);
    }

    [Fact]
    public void Hovering_the_zone_without_dragging_leaves_its_colour_alone()
    {
        var s = new Scene();
        // The item stays at x = -400, so this press lands on the zone itself with nothing being
        // dragged.
        s.MoveTo(UiFixture.Screen(400, 0));
        s.Press(UiFixture.Screen(400, 0));
        s.Release();
        Assert.Equal(Rest, s.Zone.GetComponent<Image>()!.color);
        Assert.Equal(0, s.DropZone.dropCount);
    }
}
