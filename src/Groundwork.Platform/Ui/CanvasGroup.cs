using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>
/// Applies to its node's whole subtree: alpha multiplies the drawn colours, interactable false
/// makes selectables below it ignore the pointer, blocksRaycasts false lets pointer hits pass
/// through its graphics. Nested groups combine unless <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
