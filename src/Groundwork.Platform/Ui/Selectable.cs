using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Platform.Ui;

public enum SelectionTransition { None, ColorTint }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A UI element the pointer can press and select. It reacts only while <see cref="IsInteractable"/>:
/// its own flag, enabled on an active node, and every canvas group above letting it interact.
/// Its state tints <see cref="targetGraphic"/> (the graphic on its node when not set).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public SelectionTransition transition = SelectionTransition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    internal bool PointerInside;
    internal bool PointerDown;

    // Linear fade between state tints.
    private UiColor _fadeFrom = UiColor.White;
    private UiColor _fadeTo = UiColor.White;
    private float _fadeElapsed;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (PointerDown && PointerInside) return SelectionState.Pressed;
            if (PointerInside) return SelectionState.Highlighted;
            if (Engine is { } e && ReferenceEquals(e.Ui.CurrentSelected, Node)) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var n = Node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            var ignoreParents = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled) continue;
                if (!g.interactable) return false;
                ignoreParents |= g.ignoreParentGroups;
            }
            if (ignoreParents) break;
        }
        return true;
    }

    /// <summary>No tween is moving this element or a rect above it: it has arrived where it is shown.</summary>
    public bool IsSettled()
    {
        var tweens = Engine?.Tweens;
        if (tweens is null) return true;
        for (var n = Node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<RectTransform>() is not { } rt) break;
            if (tweens.IsTweening(rt) || tweens.IsTweening(n)) return false;
        }
        return true;
    }

    /// <summary>The tint of the current state (white when there is no transition).</summary>
    internal UiColor TargetTint()
    {
        if (transition != SelectionTransition.ColorTint) return UiColor.White;
        var c = CurrentState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        return c * colors.colorMultiplier;
    }

    /// <summary>Moves the target graphic's tint toward the current state's, linearly over the fade duration.</summary>
    internal void UpdateTint(float dt)
    {
        var g = TintedGraphic;
        if (g is null) return;
        var target = TargetTint();
        if (target != _fadeTo)
        {
            _fadeFrom = g.Tint;
            _fadeTo = target;
            _fadeElapsed = 0f;
        }
        var fade = colors.fadeDuration;
        _fadeElapsed += dt;
        g.Tint = fade <= 0f || _fadeElapsed >= fade ? target : UiColor.Lerp(_fadeFrom, target, _fadeElapsed / fade);
    }

    /// <summary>The graphic tinted: <see cref="targetGraphic"/>, else the graphic on this node (found when first needed).</summary>
    internal Graphic? TintedGraphic => targetGraphic ??= Node.GetComponent<Graphic>();

    protected internal override void OnEnable() => Engine?.Ui.Register(this);

    protected internal override void OnDisable()
    {
        PointerInside = false;
        PointerDown = false;
        Engine?.Ui.Unregister(this);
        if (TintedGraphic is { } g) g.Tint = UiColor.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => PointerDown = true;

    public virtual void OnPointerUp(PointerEventData eventData) => PointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => PointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => PointerInside = false;
}
