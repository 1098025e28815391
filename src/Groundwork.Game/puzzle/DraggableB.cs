using System.Globalization;
using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Puzzle;

/// <summary>
/// The assembly puzzle's part column: it receives the drags started on any part button (it sits
/// on their parent), moves the dragged button towards the pointer, and places parts. Part k is
/// button <c>draggableSprite[k]</c>, drop outline <c>dropSprite[k]</c> and model node
/// <c>fbx_3DModel[k]</c>, all tagged "S" + (k + 1); parts go on in order, only the next one's
/// button is interactable, and the model shows the next part in <see cref="yellowMaterial"/>.
/// The column's own rect is its window: a waiting part shows only while its button fits inside
/// it, so a long column scrolls parts in as the ones above are placed instead of cutting one off.
/// </summary>
public sealed class DraggableB : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string TagPrefix = "S";
    public const float StartUpDelay = 0.1f;
    public const float NotDroppedDelay = 0.1f;
    public const float PickedScale = 1.5f;
    public const float PickScaleSeconds = 0.1f;
    public const float HomeSeconds = 0.5f;
    public const float SlideSeconds = 0.5f;
    public const float SlotHeight = 350f;
    public const int PlaceParticles = 100;
    public const string GuardedText = "...Exception Handeled...";

    public float speed = 5f;
    public Node[] draggableSprite = [];
    public Node[] dropSprite = [];
    public ParticleSystem? particleONPlace;
    public Vector3[] spritePos = [];
    public Node[] fbx_3DModel = [];
    public Material?[] orignalMat = [];
    public Material? yellowMaterial;
    public Vector3 lastpos;
    public bool event_true;
    public bool takingPos;
    public int spriteNum;
    public int totalParts;
    public bool activeUpdate;
    public string tagToBeFind = "";
    public int count;

    public static DraggableB? instance { get => ClassWideState.Current.DraggableB; set => ClassWideState.Current.DraggableB = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        Invoke(nameof(FindObjs), StartUpDelay);
        totalParts = fbx_3DModel.Length;
        spritePos = new Vector3[totalParts];
        orignalMat = new Material?[totalParts];
        for (var k = 0; k < totalParts; k++)
        {
            if (Renderer(k) is { } r)
            {
                orignalMat[k] = r.material;
                if (yellowMaterial is not null) r.material = yellowMaterial;
            }
            var tag = TagOf(k);
            if (At(draggableSprite, k) is { } button) button.Tag = tag;
            if (At(dropSprite, k) is { } zone)
            {
                zone.Tag = tag;
                zone.SetActive(false);
            }
        }
    }

    /// <summary>The tag of part <paramref name="k"/> (from 0): "S1" for the first.</summary>
    public static string TagOf(int k) => TagPrefix + (k + 1).ToString(CultureInfo.InvariantCulture);

    public void FindObjs()
    {
        for (var k = 0; k < totalParts; k++)
        {
            if (At(draggableSprite, k) is { } button) spritePos[k] = button.LocalPosition;
            SetRenderer(k, false);
            if (At(fbx_3DModel, k) is { } part) HideChild(part);
        }
        activeUpdate = true;
        ShowWaitingPartsInWindow(0, 0f);
        for (var k = 1; k < draggableSprite.Length; k++) SetInteractable(k, false);
        SetRenderer(0, true);
    }

    public void HideChild(Node trans) => SetChildren(trans, false);

    public void ShowChild(Node trans) => SetChildren(trans, true);

    public void HighlightTheDesiredObject(int n) => SetRenderer(n, true);

    public void DisableHighlighter(int n)
    {
        if (n <= totalParts) SetRenderer(n, false);
    }

    public void NotDropped() => DropZoneB.dropped = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        event_true = true;
        lastpos = new Vector3(eventData.position, 0f);
        var selected = eventData.selectedObject;
        if (selected is null)
        {
            // A press on a locked button selects nothing: the drag goes on with the part dragged last.
            Print(GuardedText);
            return;
        }
        for (var k = 0; k < totalParts; k++)
        {
            tagToBeFind = TagOf(k);
            if (selected.Tag != tagToBeFind) continue;
            spriteNum = k;
            if (At(draggableSprite, k) is { } button)
            {
                spritePos[k] = button.LocalPosition;
                Tween.Scale(button, PickedScale, PickScaleSeconds).SetEase(Ease.InOutSine);
            }
            At(dropSprite, k)?.SetActive(true);
            Print("Tag of Picked " + tagToBeFind);
        }
        SetRenderer(spriteNum, true);
    }

    public void OnDrag(PointerEventData eventData) => lastpos = new Vector3(eventData.position, 0f);

    protected override void Update()
    {
        if (!activeUpdate || !event_true || spriteNum > totalParts || At(draggableSprite, spriteNum) is not { } button) return;
        var t = Math.Clamp(Engine!.Clock.DeltaTime * speed, 0f, 1f);
        button.Position = Vector3.Lerp(button.Position, lastpos, t);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        lastpos = new Vector3(eventData.position, 0f);
        event_true = false;
        Print("Sprite Num " + spriteNum.ToString(CultureInfo.InvariantCulture));
        if ((uint)spriteNum >= (uint)totalParts || (uint)spriteNum >= (uint)dropSprite.Length || (uint)spriteNum >= (uint)draggableSprite.Length)
        {
            Print(GuardedText);
            return;
        }
        dropSprite[spriteNum]?.SetActive(false);
        if (takingPos) fbx_3DModel[spriteNum]?.SetActive(false);
        else if (draggableSprite[spriteNum] is { } button)
        {
            if (button.GetComponent<RectTransform>() is { } rect)
                rect.TweenAnchorPos(new Vector2(spritePos[spriteNum].X, spritePos[spriteNum].Y), HomeSeconds).SetEase(Ease.InOutSine);
            Tween.Scale(button, 1f, PickScaleSeconds).SetEase(Ease.InOutSine);
        }
        if (!DropZoneB.dropped) SetRenderer(spriteNum, false);
    }

    /// <summary>Puts part <paramref name="n"/> on the model in its own material and unlocks the next.</summary>
    public void EnableOriginal(int n)
    {
        if (Renderer(n) is { } r && (uint)n < (uint)orignalMat.Length && orignalMat[n] is { } own) r.material = own;
        if (At(fbx_3DModel, n) is not { } part) return;
        part.Tag = "Untagged";
        At(dropSprite, spriteNum)?.SetActive(false);
        ShowChild(part);
        if (particleONPlace is not null)
        {
            particleONPlace.Node.Position = part.Position;
            particleONPlace.Emit(PlaceParticles);
        }
        Invoke(nameof(NotDropped), NotDroppedDelay);
        count++;
        if (count >= totalParts) return;
        SetInteractable(count, true);
        SetRenderer(count, true);
        ShowWaitingPartsInWindow(count, SlotHeight);
        for (var i = count; i < totalParts; i++)
        {
            if (At(draggableSprite, i) is not { } button || button.GetComponent<RectTransform>() is not { } rect) continue;
            rect.TweenAnchorPosY(button.LocalPosition.Y + SlotHeight, SlideSeconds).SetEase(Ease.InOutBounce);
        }
    }

    /// <summary>
    /// Shows each waiting part from <paramref name="first"/> on whose button, raised by
    /// <paramref name="rise"/>, lies inside the column's rect, and hides the others. A column
    /// without a rect shows them all.
    /// </summary>
    private void ShowWaitingPartsInWindow(int first, float rise)
    {
        if (Node.GetComponent<RectTransform>() is not { } column) return;
        var window = column.rect;
        for (var i = first; i < draggableSprite.Length; i++)
        {
            if (At(draggableSprite, i) is not { } button || button.GetComponent<RectTransform>() is not { } rect) continue;
            var y = button.LocalPosition.Y + rise;
            var half = rect.Size.Y * 0.5f;
            button.SetActive(y + half <= window.yMax + 0.5f && y - half >= window.yMin - 0.5f);
        }
    }

    private static Node? At(Node[] nodes, int k) => (uint)k < (uint)nodes.Length ? nodes[k] : null;

    private MeshRenderer? Renderer(int k) => At(fbx_3DModel, k)?.GetComponent<MeshRenderer>();

    private void SetRenderer(int k, bool on)
    {
        if (Renderer(k) is { } r) r.Enabled = on;
    }

    private void SetInteractable(int k, bool on)
    {
        if (At(draggableSprite, k)?.GetComponent<Selectable>() is { } s) s.interactable = on;
    }

    private static void SetChildren(Node trans, bool on)
    {
        foreach (var child in trans.Children) child.SetActive(on);
    }
}
