using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui.Widgets;

/// <summary>
/// A button on screen that drives an axis while held: it adds <see cref="value"/> (exactly ±1 by
/// default) to <see cref="axis"/> from the press until the release. Two buttons on one axis add up
/// (both held: 0). It ignores presses while a canvas group above is not interactable.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string axis = "";
    public float value = 1f;

    private OnScreenAxisContribution? _contribution;
    private string? _attachedAxis;
    private int _pointerId = -1;

    public bool IsHeld => _pointerId >= 0;

    protected internal override void OnEnable()
    {
        var input = Engine?.Input;
        if (input is null || string.IsNullOrEmpty(axis)) return;
        _attachedAxis = axis;
        _contribution = input.AttachOnScreen(axis);
    }

    protected internal override void OnDisable()
    {
        _pointerId = -1;
        if (_contribution is null) return;
        _contribution.Value = 0f;
        Engine?.Input.DetachOnScreen(_attachedAxis!, _contribution);
        _contribution = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointerId >= 0 || !GroupsInteractable()) return;
        _pointerId = eventData.pointerId;
        if (_contribution is not null) _contribution.Value = value;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId) return;
        _pointerId = -1;
        if (_contribution is not null) _contribution.Value = 0f;
    }

    private bool GroupsInteractable()
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var group = n.GetComponent<CanvasGroup>();
            if (group is null || !group.Enabled) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) break;
        }
        return true;
    }
}
