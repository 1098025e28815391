using System.Numerics;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Ui;

/// <summary>
/// The UI of one engine (engine.Ui): the screen size the canvases lay out against, the live
/// canvases, the selected element, hit-testing and the pointer event system. Screen positions
/// are UI screen space: pixels, origin at the bottom-left of the screen, y up.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    private readonly Clock _clock;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<HudFlow> _flows = [];
    private readonly UiLayout _layout;
    private readonly PointerDispatcher _pointers;
    private Vector2 _screenSize = DefaultScreenSize;
    private long _enableSequence;

    /// <param name="clock">Button tints and double-click timing run on its unscaled time.</param>
    /// <param name="lifecycle">Where a throwing pointer handler is reported.</param>
    internal UiSystem(Clock clock, Lifecycle lifecycle)
    {
        _clock = clock;
        _layout = new UiLayout(this);
        _pointers = new PointerDispatcher(this, clock, lifecycle);
        Focus = new UiFocus(this);
    }

    /// <summary>Keyboard and gamepad focus among the buttons on screen.</summary>
    public UiFocus Focus { get; }

    internal IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>Screen size in pixels; the window host sets it every frame (1280×720 headless).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (!(value.X >= 1f) || !(value.Y >= 1f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a screen size is at least 1×1 pixels");
            _screenSize = value;
        }
    }

    /// <summary>
    /// The player's interface scale on top of the own scaling of each canvas marked
    /// <see cref="Canvas.playerScaled"/> (1 = as designed); a canvas uses it as far as
    /// <see cref="PlayerScaleOn"/> allows on the screen at hand.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
    }

    public const float MinScale = 0.5f, MaxScale = 2f;
    private float _scale = 1f;

    /// <summary>
    /// The least room, in canvas units, a player-scaled canvas keeps: the HUD reflows its groups
    /// down to this size, so the player's scale grows no further than leaves it (on a small
    /// window 150 % would leave the corner groups no space between them).
    /// </summary>
    public Vector2 PlayerScaledRoom
    {
        get => _room;
        set => _room = value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the room of a scaled canvas is at least 1×1 units");
    }

    private Vector2 _room = new(1280f, 720f);

    /// <summary>
    /// The player's scale as a canvas whose own factor on <paramref name="screen"/> is
    /// <paramref name="canvasFactor"/> uses it: <see cref="Scale"/>, limited so the canvas keeps
    /// <see cref="PlayerScaledRoom"/>. The limit only stops growth; it never shrinks below 1.
    /// </summary>
    public float PlayerScaleOn(Vector2 screen, float canvasFactor)
    {
        if (canvasFactor <= 0f || _scale <= 1f) return _scale;
        var fits = MathF.Min(screen.X / (canvasFactor * _room.X), screen.Y / (canvasFactor * _room.Y));
        return MathF.Min(_scale, MathF.Max(1f, fits));
    }

    /// <summary>Live (active and enabled) canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The selected element: the interactable selectable pressed last, or null.</summary>
    public Node? CurrentSelected { get; private set; }

    /// <summary>Pointer travel in pixels from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that still count as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    public void SetSelected(Node? node) => CurrentSelected = node;

    /// <summary>The sorting roots of the last layout pass, bottom first, each with its graphics in draw order.</summary>
    internal IReadOnlyList<DrawBatch> Batches => _layout.Batches;

    /// <summary>Lays out every canvas against the current screen size (done each frame before pointer events and drawing).</summary>
    public void Layout() => _layout.Run();

    /// <summary>The topmost graphic that takes pointer hits at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var batches = _layout.Batches;
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            var graphics = batches[b].Graphics;
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (TakesHit(g, screenPoint)) return g;
            }
        }
        return null;
    }

    private static bool TakesHit(Graphic g, Vector2 screenPoint) =>
        g.raycastTarget && g.GroupBlocksRaycasts && g.IsActiveAndEnabled && g.rectTransform.ScreenRect.Contains(screenPoint);

    /// <summary>Every graphic taking hits at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        var batches = _layout.Batches;
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            var graphics = batches[b].Graphics;
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (TakesHit(g, screenPoint)) results.Add(g);
            }
        }
    }

    /// <summary>True when the pointer is over a graphic that takes hits (so world clicks can be ignored).</summary>
    public bool IsPointerOverUi(int pointerId = 0) => _pointers.Get(pointerId)?.pointerCurrentRaycast is not null;

    /// <summary>The event data of a pointer (0 is the mouse or the first finger), or null before its first sample.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.Get(pointerId);

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSequence = ++_enableSequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Live HUD flows, fitted each layout pass after the canvases are placed.</summary>
    internal IReadOnlyList<HudFlow> Flows => _flows;

    internal void Register(HudFlow flow)
    {
        if (!_flows.Contains(flow)) _flows.Add(flow);
    }

    internal void Unregister(HudFlow flow) => _flows.Remove(flow);

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable)) _selectables.Add(selectable);
    }

    // Selection only changes on a press (or SetSelected): a selected element switched off stays selected.
    internal void Unregister(Selectable selectable) => _selectables.Remove(selectable);

    /// <summary>The frame's UI step: layout, the pointer samples of this frame, the focus keys, then selectable tints.</summary>
    internal void Tick(InputRig? input)
    {
        _layout.Run();
        if (input is not null) _pointers.Process(input.PointerSamples);
        Focus.Update(input);
        UpdateTints(_clock.UnscaledDeltaTime);
    }

    private void UpdateTints(float dt)
    {
        for (var i = 0; i < _selectables.Count; i++) _selectables[i].UpdateTint(dt);
    }
}
