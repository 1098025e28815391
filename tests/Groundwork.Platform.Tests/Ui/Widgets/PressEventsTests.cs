/*
 * Checks that PressEvents reports a press and its release once each, including when the element is
 * switched off in between. Pad builds one element and records both events in a list in the order
 * they arrive. Pointer changes take effect in the frame run after them, so the tests alternate the
 * two.
 */
using System.Numerics;
using Groundwork.Platform.Ui.Widgets;

namespace Groundwork.Platform.Tests.Ui.Widgets;

public class PressEventsTests
{
    private sealed class Pad
    {
        public readonly UiFixture Ui = new();
        public readonly PressEvents Events;
        public readonly List<string> Calls = [];
        public readonly Vector2 At = UiFixture.Screen(200, 0);

        public Pad()
        {
            var canvas = Ui.Canvas("Canvas");
            var node = Ui.Element(canvas, "up", new Vector2(200, 0), new Vector2(150, 150));
            Events = (PressEvents)node.AddComponent(new PressEvents());
            Events.onPointerDown.AddListener(() => Calls.Add("down"));
            Events.onPointerUp.AddListener(() => Calls.Add("up"));
            // Lays the pad out before the first press; it then covers x 125..275 and y -75..75
            // from the screen centre.
            Ui.Frame();
        }
    }

    [Fact]
    public void Press_and_release_run_their_lists_once_each()
    {
        var pad = new Pad();
        var pointer = pad.Ui.Engine.Input.Pointer;
        pointer.Press(pad.At);
        pad.Ui.Frame();
        Assert.True(pad.Events.IsHeld);
        // A second frame with the pointer still held must not report another press.
        pad.Ui.Frame();
        pointer.Release();
        pad.Ui.Frame();
        Assert.Equal(["down", "up"], pad.Calls);
    }

    [Fact]
    public void Switching_the_pad_off_while_held_lets_go()
    {
        var pad = new Pad();
        pad.Ui.Engine.Input.Pointer.Press(pad.At);
        pad.Ui.Frame();
        pad.Events.Node.SetActive(false);
        // No frame has run since the pad was switched off, so the release must be reported by the
        // switching itself.
        Assert.Equal(["down", "up"], pad.Calls);
        pad.Ui.Engine.Input.Pointer.Release();
        pad.Ui.Frame();
        Assert.Equal(["down", "up"], pad.Calls); // no second release
    }

    [Fact]
    public void A_press_beside_the_pad_runs_nothing()
    {
        var pad = new Pad();
        pad.Ui.Engine.Input.Pointer.Press(UiFixture.Screen(-600, 0));
        pad.Ui.Frame();
        pad.Ui.Engine.Input.Pointer.Release();
        pad.Ui.Frame();
        Assert.Empty(pad.Calls);
    }
}
