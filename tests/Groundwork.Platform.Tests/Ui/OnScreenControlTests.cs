/*
 * Drives an on-screen joystick and two hold buttons with simulated pointers and checks the input
 * axes they feed. Each test builds its own Controls, whose constructor lays out the canvas and
 * runs one frame before any press. Pointer calls only take effect when Ui.Frame runs, so the tests
 * alternate input, frame and axis read.
 */
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Widgets;

namespace Groundwork.Platform.Tests.Ui;

public class OnScreenControlTests
{
    /// <summary>A 300×300 joystick (radius 100) right of the centre with a knob child, and two hold buttons on one axis.</summary>
    private sealed class Controls
    {
        public readonly UiFixture Ui = new();
        public readonly OnScreenJoystick Stick;
        public readonly RectTransform Knob;
        /// <summary>
        /// These three points repeat the canvas offsets given to the widgets in the constructor;
        /// move a widget and its point must move too. For example offset (500, 0) is screen (1460,
        /// 540).
        /// </summary>
        public readonly Vector2 StickCentre = UiFixture.Screen(500, 0);
        public readonly Vector2 Up = UiFixture.Screen(-500, 200);
        public readonly Vector2 Down = UiFixture.Screen(-500, -200);

        public Controls()
        {
            var canvas = Ui.Canvas("Canvas");
            var stickNode = Ui.Element(canvas, "stick", new Vector2(500, 0), new Vector2(300, 300));
            Stick = (OnScreenJoystick)stickNode.AddComponent(new OnScreenJoystick { horizontalAxis = "ExcvatorBody", verticalAxis = "ExcvatorArm", radius = 100 });
            // The knob is kept out of pointer hits, so a press at StickCentre lands on the stick
            // and not on the child covering it.
            var knobNode = Ui.Element(stickNode, "knob", Vector2.Zero, new Vector2(80, 80), raycastTarget: false);
            Knob = knobNode.GetComponent<RectTransform>()!;
            Stick.knob = Knob;
            Hold(canvas, "up", new Vector2(-500, 200), 1f);
            Hold(canvas, "down", new Vector2(-500, -200), -1f);
            Ui.Frame();
        }

        private void Hold(Node canvas, string name, Vector2 at, float value)
        {
            var node = Ui.Element(canvas, name, at, new Vector2(150, 150));
            node.AddComponent(new HoldButton { axis = "ExcvatorHand", value = value });
        }

        public float Axis(string name) => Ui.Engine.Input.GetAxis(name);

        /// <summary>
        /// Presses exactly at the centre, so the offset is the whole deflection. The pointer is
        /// left down; a caller that wants the stick to recentre must release it.
        /// </summary>
        public void DragStickTo(Vector2 offset)
        {
            var p = Ui.Engine.Input.Pointer;
            p.Press(StickCentre);
            Ui.Frame();
            p.Move(StickCentre + offset);
            Ui.Frame();
            Ui.Frame(); // the axis read in this frame's fixed steps sees the drag
        }
    }

    [Theory]
    [InlineData(100, 0, 1f, 0f)]
    [InlineData(250, 0, 1f, 0f)] // beyond the radius: still exactly 1
    [InlineData(-130, 0, -1f, 0f)]
    [InlineData(0, 100, 0f, 1f)]
    [InlineData(0, -300, 0f, -1f)]
    [InlineData(140, 7, 1f, 0.07f)] // a little vertical wobble leaves horizontal at exactly 1
    [InlineData(50, -25, 0.5f, -0.25f)] // partial deflection is proportional
    [InlineData(120, 120, 1f, 1f)]
    [InlineData(6, 0, 0.06f, 0f)] // below the drag threshold the stick still follows
    public void Joystick_reads_exactly_full_at_the_edge_and_proportional_between(float dx, float dy, float h, float v)
    {
        var c = new Controls();
        c.DragStickTo(new Vector2(dx, dy));
        // Centred and full deflection must be exact, while partial values such as -0.25 may differ
        // by 1e-5.
        if (MathF.Abs(h) is 0f or 1f) Assert.Equal(h, c.Axis("ExcvatorBody"));
        else Assert.Equal(h, c.Axis("ExcvatorBody"), 1e-5f);
        if (MathF.Abs(v) is 0f or 1f) Assert.Equal(v, c.Axis("ExcvatorArm"));
        else Assert.Equal(v, c.Axis("ExcvatorArm"), 1e-5f);
        // The knob shows the clamped axes times the radius: a drag of (250, 0) puts it at (100,
        // 0), and (120, 120) at (100, 100), as each axis is clamped by itself and not to a circle.
        Assert.Equal(new Vector2(h, v) * 100, c.Knob.anchoredPosition, new Vec2Comparer());
    }

    [Fact]
    public void Joystick_recentres_on_release_and_when_switched_off()
    {
        var c = new Controls();
        c.DragStickTo(new Vector2(150, 0));
        c.Ui.Engine.Input.Pointer.Release();
        c.Ui.Frame();
        Assert.Equal(0f, c.Axis("ExcvatorBody"));
        Assert.Equal(Vector2.Zero, c.Knob.anchoredPosition);

        c.DragStickTo(new Vector2(150, 0));
        // The pointer is still down and no frame runs before the read, so switching off must
        // itself zero the axis.
        c.Stick.Node.SetActive(false);
        Assert.Equal(0f, c.Axis("ExcvatorBody"));
    }

    [Fact]
    public void Hold_buttons_drive_their_axis_while_held_and_cancel_each_other()
    {
        var c = new Controls();
        var input = c.Ui.Engine.Input;
        input.Pointer.Press(c.Up);
        c.Ui.Frame();
        Assert.Equal(1f, c.Axis("ExcvatorHand"));

        // A second pointer holds the other button at the same time: 1 + -1 reads 0, and releasing
        // the first leaves -1.
        var finger = input.BotTouch(1);
        finger.Press(c.Down);
        c.Ui.Frame();
        Assert.Equal(0f, c.Axis("ExcvatorHand"));

        input.Pointer.Release();
        c.Ui.Frame();
        Assert.Equal(-1f, c.Axis("ExcvatorHand"));
        finger.Release();
        c.Ui.Frame();
        Assert.Equal(0f, c.Axis("ExcvatorHand"));
    }

    [Fact]
    public void Hold_button_under_a_group_that_is_not_interactable_does_nothing()
    {
        var c = new Controls();
        var up = c.Ui.Engine.Scenes.ActiveScene.Find("/Canvas/up")!;
        up.AddComponent(new CanvasGroup { interactable = false });
        c.Ui.Engine.Input.Pointer.Press(c.Up);
        c.Ui.Frame();
        Assert.Equal(0f, c.Axis("ExcvatorHand"));
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that compare equal must share a hash, and nearness gives no consistent one, so
        /// it is constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
