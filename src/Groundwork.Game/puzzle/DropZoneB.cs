using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Puzzle;

/// <summary>
/// A drop outline of the assembly puzzle. A drop of the part whose tag it carries is accepted:
/// <see cref="onDrop"/> runs, the camera node turns if asked (after <see cref="rot_delay"/>, for
/// 1 s, then <see cref="onCamRotComplete"/>), the button goes, the zone stops taking drops and
/// the part is placed. Any other drop is left alone (the drag end sends the button home).
/// </summary>
public sealed class DropZoneB : Component, IDropHandler
{
    public const float CamTurnSeconds = 1f;

    /// <summary>A part was accepted during the current drop; cleared 0.1 s later.</summary>
    public static bool dropped { get => ClassWideState.Current.DropZoneBDropped; set => ClassWideState.Current.DropZoneBDropped = value; }

    public EventList onDrop = new();
    public bool cam_rotation;
    public Node? cam;
    public Vector3 rot_value;
    public float rot_delay = 1f;
    public EventList onCamRotComplete = new();

    private Action? _camDone;

    protected override void Start() => dropped = false;

    public void OnDrop(PointerEventData eventData)
    {
        var puzzle = eventData.pointerDrag?.GetComponent<DraggableB>();
        var main = DraggableB.instance;
        if (puzzle is null || main is null || main.spriteNum > main.totalParts) return;
        if ((uint)puzzle.spriteNum >= (uint)puzzle.draggableSprite.Length || puzzle.draggableSprite[puzzle.spriteNum] is not { } button) return;
        if (Node.Tag != button.Tag) return;
        onDrop.Invoke();
        if (cam_rotation && cam is not null)
        {
            _camDone ??= onCamRotComplete.Invoke;
            Tween.Rotate(cam, rot_value, CamTurnSeconds).SetDelay(rot_delay).OnComplete(_camDone);
        }
        button.SetActive(false);
        if (Node.GetComponent<Graphic>() is { } image) image.raycastTarget = false;
        dropped = true;
        main.EnableOriginal(puzzle.spriteNum);
    }
}
