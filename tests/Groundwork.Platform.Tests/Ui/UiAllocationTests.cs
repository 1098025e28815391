/*
 * Checks that frames with pointer input, canvas groups, a button and a joystick allocate nothing
 * once running steadily. The same gesture loop runs first as a warm-up and then inside the
 * measured batches, and a click count proves that the input really reached the button.
 */
using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Widgets;

namespace Groundwork.Platform.Tests.Ui;

public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_pointer_drags_allocate_nothing()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        for (var i = 0; i < 40; i++)
        {
            var panel = ui.Element(canvas, "panel" + i, new Vector2(-900 + i * 45, 0), new Vector2(40, 600));
            panel.AddComponent(new CanvasGroup { alpha = 0.9f });
            ui.Element(panel, "icon", Vector2.Zero, new Vector2(30, 30));
        }
        var clicks = 0;
        var button = (Button)ui.Element(canvas, "button", new Vector2(0, 400), new Vector2(200, 100)).AddComponent(new Button());
        button.onClick.AddListener(() => clicks++);
        var stick = ui.Element(canvas, "stick", new Vector2(600, -400), new Vector2(200, 200));
        stick.AddComponent(new OnScreenJoystick { horizontalAxis = "Horizontal", verticalAxis = "Vertical" });
        var pointer = ui.Engine.Input.Pointer;

        // A cycle of six frames: press the stick, drag it twice, release, tap the button, then
        // move with nothing pressed.
        void Gesture(int i)
        {
            var stickCentre = UiFixture.Screen(600, -400);
            switch (i % 6)
            {
                case 0: pointer.Press(stickCentre); break;
                case 1: pointer.Move(stickCentre + new Vector2(80, 10)); break;
                case 2: pointer.Move(stickCentre + new Vector2(-90, -40)); break;
                case 3: pointer.Release(); break;
                case 4: pointer.Tap(UiFixture.Screen(0, 400)); break;
                default: pointer.Move(UiFixture.Screen(i % 500 - 250, 0)); break;
            }
            _ = ui.Engine.Input.GetAxis("Horizontal");
        }

        // Runs the measured sequence once beforehand, so one-off costs fall outside the
        // measurement. As 120 is a multiple of 6, each batch starts at the press with the pointer
        // up.
        for (var i = 0; i < 120; i++)
        {
            Gesture(i);
            ui.Frame();
        }
        var clicksBefore = clicks;
        var batches = 0;
        var allocated = SteadyAllocation.LeastPerBatch(() =>
        {
            // The helper decides how often this runs, so the expected clicks are worked out from
            // the counted batches.
            batches++;
            for (var i = 0; i < 120; i++)
            {
                Gesture(i);
                ui.Frame();
            }
        });
        // A tap every six frames: 20 clicks a batch.
        Assert.Equal(20 * batches, clicks - clicksBefore);
        Assert.Equal(0, allocated);
    }
}
