using System.Numerics;

namespace Groundwork.Platform.Input;

/// <summary>
/// A pointer driven from code (tests and bots). Each call is one pointer reading, queued and
/// handed to the UI at the next frame's poll, in order: a press and a release before the same
/// frame still give down, up and click. Positions are UI screen space: pixels, origin bottom-left,
/// y up (<c>RectTransform.ScreenCenter</c> is where to press an element). A drag needs the moves in
/// separate frames after the press, the pointer travelling at least the drag threshold.
/// </summary>
public sealed class HeadlessPointer
{
    private readonly List<PointerSample> _queue = new(8);

    internal HeadlessPointer(int pointerId, bool touch)
    {
        PointerId = pointerId;
        IsTouch = touch;
    }

    public int PointerId { get; }
    public bool IsTouch { get; }

    /// <summary>Down state after the queued readings.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Position after the queued readings.</summary>
    public Vector2 Position { get; private set; }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void Press(Vector2 position)
    {
        Position = position;
        IsDown = true;
        _queue.Add(new PointerSample(PointerId, position, true, IsTouch));
    }

    public void Move(float x, float y) => Move(new Vector2(x, y));

    public void Move(Vector2 position)
    {
        Position = position;
        _queue.Add(new PointerSample(PointerId, position, IsDown, IsTouch));
    }

    public void Release()
    {
        if (!IsDown) return;
        IsDown = false;
        _queue.Add(new PointerSample(PointerId, Position, false, IsTouch));
    }

    /// <summary>Press and release at one point (a tap).</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    internal void Drain(List<PointerSample> into)
    {
        into.AddRange(_queue);
        _queue.Clear();
    }
}
