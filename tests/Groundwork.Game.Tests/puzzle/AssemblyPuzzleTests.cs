/*
 * Plays the assembly puzzle through simulated pointer input and checks what the player would see.
 * PuzzleFixture supplies three parts, each with a button in the column, a drop zone as its outline
 * and a piece of the model, all sharing one index. Tests drag with Place, DragPart or DragTo, then
 * advance the host's clock so that slides, flights home and camera turns can finish before
 * positions are compared. The fixture's Calls list records drops and finished turns in order,
 * while DraggableB and DropZoneB also keep static state that some tests read.
 */
using System.Numerics;
using Groundwork.Game.Puzzle;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Puzzle;

public class AssemblyPuzzleTests
{
    [Fact]
    public void At_start_parts_are_tagged_from_S1_hidden_and_only_the_first_button_is_unlocked_with_its_part_in_yellow()
    {
        var f = new PuzzleFixture();
        for (var k = 0; k < PuzzleFixture.Parts; k++)
        {
            // Tags count from 1 and lists from 0, so index 0 carries S1; button and zone share the
            // tag.
            Assert.Equal("S" + (k + 1), f.Buttons[k].Tag);
            Assert.Equal("S" + (k + 1), f.Zones[k].Tag);
            Assert.False(f.Zones[k].ActiveSelf);
            Assert.False(f.Model[k].Find("Detail")!.ActiveSelf);
            Assert.Equal(k == 0, f.Buttons[k].GetComponent<Button>()!.interactable);
            Assert.Equal(k == 0, f.Renderer(k).Enabled);
            // Every part already wears the yellow material, even while its renderer is off; its
            // own material is kept in orignalMat to be put back on placement.
            Assert.Same(f.Yellow, f.Renderer(k).material);
            Assert.Same(f.Own[k], f.Puzzle.orignalMat[k]);
        }
        Assert.Same(f.Puzzle, DraggableB.instance);
        Assert.True(f.Puzzle.activeUpdate);
    }

    [Fact]
    public void A_column_shows_only_the_parts_inside_its_window_and_scrolls_the_next_one_in_as_a_part_goes_on()
    {
        // Two slots fit the window; the third button starts below it.
        var f = new PuzzleFixture(columnHeight: 2f * DraggableB.SlotHeight, firstSlotY: DraggableB.SlotHeight * 0.5f);
        // The first button sits half a slot into the window, so the centres lie at 0.5, 1.5 and
        // 2.5 slots, and the third is outside a window of two.
        Assert.Equal([true, true, false], f.Buttons.Select(b => b.ActiveSelf));

        f.Place(0);
        // The extra 0.1 s carries the clock past the end of the slide, so the test sees the column
        // at rest.
        f.Host.Seconds(DraggableB.SlideSeconds + 0.1);
        Assert.Equal([false, true, true], f.Buttons.Select(b => b.ActiveSelf));

        f.Place(1);
        f.Host.Seconds(DraggableB.SlideSeconds + 0.1);
        f.Place(2);
        f.Host.Seconds(1);
        Assert.Equal(PuzzleFixture.Parts, f.Puzzle.count);
    }

    public static TheoryData<string, bool> Releases => new()
    {
        { "own outline", true },
        { "empty screen", false },
        { "back on the column", false },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_drop_is_accepted_only_over_the_parts_own_outline(string where, bool accepted)
    {
        var f = new PuzzleFixture();
        var home = f.Buttons[0].LocalPosition;
        // The last arm is "back on the column": the part is let go over the next button, which is
        // a UI hit but not its outline.
        var to = where switch
        {
            "own outline" => f.Centre(f.Zones[0]),
            "empty screen" => PuzzleFixture.Empty,
            _ => f.Centre(f.Buttons[1]),
        };
        f.DragPart(0, to);

        Assert.Equal(accepted ? 1 : 0, f.Puzzle.count);
        Assert.Equal(!accepted, f.Buttons[0].ActiveSelf);
        Assert.Equal(accepted, f.Renderer(0).Enabled); // placed in its own material, or the ghost hidden
        Assert.Same(accepted ? f.Own[0] : f.Yellow, f.Renderer(0).material);
        Assert.Equal(accepted, f.Model[0].Find("Detail")!.ActiveSelf);
        Assert.Equal(accepted, f.Buttons[1].GetComponent<Button>()!.interactable);
        Assert.Equal(accepted, f.Renderer(1).Enabled);
        // The burst has to fire on acceptance only, so a miss leaves no particles.
        Assert.Equal(accepted ? 100 : 0, f.Burst.particleCount);
        Assert.Equal(accepted ? ["drop 0 while dragging True"] : [], f.Calls); // the drop comes before the drag's end
        // The outline is hidden again after either outcome.
        Assert.False(f.Zones[0].ActiveSelf);
        if (!accepted)
        {
            // A refused button takes this long to fly home, so its place and scale are compared
            // only afterwards.
            f.Host.Seconds(DraggableB.HomeSeconds);
            Assert.Equal(home, f.Buttons[0].LocalPosition);
            Assert.Equal(Vector3.One, f.Buttons[0].LocalScale);
        }
    }

    [Fact]
    public void A_miss_flies_home_in_half_a_second_shrinking_to_normal_size()
    {
        var f = new PuzzleFixture();
        var home = f.Buttons[0].LocalPosition;
        // The pointer stays down at the end, which allows the picked-up state to be checked before
        // the release.
        f.DragTo(f.Centre(f.Buttons[0]), PuzzleFixture.Empty, release: false, steps: 40);
        Assert.Equal(new Vector3(DraggableB.PickedScale), f.Buttons[0].LocalScale);
        Assert.True(f.Renderer(0).Enabled); // the yellow ghost shows while dragging
        f.Engine.Input.Pointer.Release();
        f.Host.Frame();
        // Measured one frame after the release; it is the upper bound for the half-way check
        // below, which must find the button nearer home but not there yet.
        var away = Vector3.Distance(home, f.Buttons[0].LocalPosition);
        Assert.True(away > 300f, $"the button followed the pointer only {away} units");
        f.Host.Seconds(DraggableB.HomeSeconds / 2);
        Assert.InRange(Vector3.Distance(home, f.Buttons[0].LocalPosition), 1f, away);
        f.Host.Seconds(DraggableB.HomeSeconds / 2);
        Assert.Equal(home, f.Buttons[0].LocalPosition);
        Assert.False(f.Renderer(0).Enabled);
    }

    [Fact]
    public void A_press_on_a_locked_button_logs_the_guarded_text_and_moves_the_button_dragged_last()
    {
        var f = new PuzzleFixture();
        f.DragPart(0, PuzzleFixture.Empty); // part 0 is the last dragged
        // Lets part 0 finish its flight home, so that any later change of its position comes from
        // the press on the locked button.
        f.Host.Seconds(1);
        var locked = f.Buttons[2].Position;
        var last = f.Buttons[0].Position;
        f.DragTo(f.Centre(f.Buttons[2]), PuzzleFixture.Empty + new Vector2(-300f, -400f), release: false);
        f.Host.Seconds(0.5);

        Assert.Contains(DraggableB.GuardedText, f.Host.LogLines);
        // The locked button stays put, while the one dragged last follows the pointer, because the
        // index of the picked part is still 0.
        Assert.Equal(locked, f.Buttons[2].Position);
        Assert.NotEqual(last, f.Buttons[0].Position);
        Assert.Equal(0, f.Puzzle.spriteNum);
        Assert.True(f.Puzzle.event_true);
    }

    [Fact]
    public void Each_placed_part_unlocks_the_next_and_slides_the_rest_up_until_the_last_unlocks_nothing()
    {
        var f = new PuzzleFixture();
        // Copies the starting heights before anything moves; the later checks add whole slots to
        // them.
        var y = f.Buttons.Select(b => b.LocalPosition.Y).ToArray();
        f.Place(0);
        f.Host.Seconds(DraggableB.SlideSeconds + 0.1);
        Assert.Equal(y[1] + DraggableB.SlotHeight, f.Buttons[1].LocalPosition.Y, 1);
        Assert.Equal(y[2] + DraggableB.SlotHeight, f.Buttons[2].LocalPosition.Y, 1);

        f.Place(1);
        f.Host.Seconds(DraggableB.SlideSeconds + 0.1);
        // The third button has moved up once for each part placed, so it stands two slots above
        // its start.
        Assert.Equal(y[2] + 2 * DraggableB.SlotHeight, f.Buttons[2].LocalPosition.Y, 1);
        f.Place(2);
        f.Host.Seconds(1);

        Assert.Equal(PuzzleFixture.Parts, f.Puzzle.count);
        Assert.Equal(["drop 0 while dragging True", "drop 1 while dragging True", "drop 2 while dragging True"], f.Calls);
        Assert.All(f.Model, m => Assert.True(m.Find("Detail")!.ActiveSelf));
        Assert.All(Enumerable.Range(0, PuzzleFixture.Parts), k => Assert.Same(f.Own[k], f.Renderer(k).material));
        Assert.DoesNotContain(DraggableB.GuardedText, f.Host.LogLines);
        // The tag in each pair counts from 1 and the sprite number from 0, and the order shows one
        // pick per part.
        Assert.Equal(["Tag of Picked S1", "Sprite Num 0", "Tag of Picked S2", "Sprite Num 1", "Tag of Picked S3", "Sprite Num 2"],
            f.Host.LogLines.Where(l => l.StartsWith("Tag of Picked", StringComparison.Ordinal) || l.StartsWith("Sprite Num", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_zone_that_took_its_part_takes_no_further_drop()
    {
        var f = new PuzzleFixture();
        f.Place(0);
        var zone = f.Zones[0];
        zone.SetActive(true); // even shown again, its image no longer takes pointer events
        // Lays the UI out again after the zone is switched back on, so the raycast below works
        // with the current arrangement.
        f.Engine.Ui.Layout();
        Assert.False(zone.GetComponent<Platform.Ui.Image>()!.raycastTarget);
        // A raycast that hits nothing gives null, which also counts as not hitting the zone.
        Assert.NotSame(zone, f.Engine.Ui.Raycast(f.Centre(zone))?.Node);
        Assert.True(DropZoneB.dropped);
        f.Host.Seconds(0.15);
        Assert.False(DropZoneB.dropped); // cleared 0.1 s after the drop
    }

    [Theory]
    [InlineData(0.9, false, false)] // waiting out rot_delay (1 s)
    [InlineData(1.5, true, false)]  // half way round
    [InlineData(1.95, true, false)]
    [InlineData(2.05, true, true)]  // done 2 s after the drop
    public void The_camera_turn_starts_1_s_after_the_drop_and_reports_at_2_s(double after, bool moved, bool reported)
    {
        var f = new PuzzleFixture(camTurn: true);
        f.Place(0);
        // Taken once the drop is over, as the start from which the elapsed time is checked.
        var dropAt = f.Engine.Clock.Time;
        f.Host.Seconds(after - 0.02);
        // Frames advance the clock in steps, so the elapsed time is only near the requested one.
        // The tolerance of 0.03 s keeps the last two cases apart: 1.95 lies within 1.92 to 1.98
        // and 2.05 within 2.02 to 2.08, on either side of the 2 s mark.
        Assert.InRange(f.Engine.Clock.Time - dropAt, after - 0.03, after + 0.03);
        var yaw = f.Pivot.EulerAngles.Y;
        // Half a degree is the threshold for having moved, so tiny rounding in the angle does not
        // count as a turn.
        Assert.Equal(moved, yaw > 0.5f);
        Assert.Equal(reported, f.Calls.Exists(c => c.StartsWith("turned 0", StringComparison.Ordinal)));
        if (reported) Assert.Equal(90f, yaw, 1);
    }

    [Fact]
    public void An_index_outside_the_lists_at_drag_end_is_logged_and_ignored()
    {
        var f = new PuzzleFixture();
        f.DragTo(f.Centre(f.Buttons[0]), PuzzleFixture.Empty, release: false);
        // Changed between the start of the drag and its end, since the pointer is still down; the
        // lists hold three entries, so 7 is out of range when the release looks it up.
        f.Puzzle.spriteNum = 7;
        f.Engine.Input.Pointer.Release();
        f.Host.Frame();
        Assert.Contains(DraggableB.GuardedText, f.Host.LogLines);
        // The number is logged even though it can't be used, and the release then ends without an
        // exception.
        Assert.Contains("Sprite Num 7", f.Host.LogLines);
    }
}
