using System.Numerics;
using Groundwork.Game.Puzzle;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.TestSupport;
using Image = Groundwork.Platform.Ui.Image;

namespace Groundwork.Game.Tests.Puzzle;

/// <summary>
/// A three-part puzzle on a 1920×1080 screen: the part column on the left (buttons 350 apart),
/// one drop outline per part in the middle (drawn over the column), the model's parts with their
/// own materials and a detail child each, a particle burst and a camera pivot.
/// </summary>
internal sealed class PuzzleFixture
{
    public const int Parts = 3;
    public static readonly Vector2 Empty = new(1700f, 900f); // screen point over nothing

    public readonly HeadlessHost Host = GameHosts.Wired();
    public readonly DraggableB Puzzle;
    public readonly Node[] Buttons = new Node[Parts];
    public readonly Node[] Zones = new Node[Parts];
    public readonly Node[] Model = new Node[Parts];
    public readonly Material[] Own = new Material[Parts];
    public readonly Material Yellow = new(new Color(1f, 0.9f, 0f, 0.5f), "yellow");
    public readonly ParticleSystem Burst;
    public readonly Node Pivot;
    public readonly List<string> Calls = [];

    /// <param name="columnHeight">The column's rect, its window: the default holds every button.</param>
    /// <param name="firstSlotY">Where the first button sits in the column; the others follow a slot apart.</param>
    public PuzzleFixture(bool camTurn = false, float columnHeight = 1080f, float firstSlotY = 350f)
    {
        Engine.Ui.ScreenSize = new Vector2(1920f, 1080f);
        var canvas = new Node("Canvas");
        canvas.AddComponent(new Canvas());
        Host.Add(canvas);
        var column = Element(canvas, "Column", new Vector2(-760f, 0f), new Vector2(300f, columnHeight), image: false);
        for (var k = 0; k < Parts; k++)
        {
            Buttons[k] = Element(column, "Part" + k, new Vector2(0f, firstSlotY - DraggableB.SlotHeight * k), new Vector2(250f, 250f));
            Buttons[k].AddComponent(new Button());
        }
        Pivot = Host.Add(new Node("CamPivot"));
        for (var k = 0; k < Parts; k++)
        {
            var zone = Zones[k] = Element(canvas, "Zone" + k, new Vector2(300f, 0f), new Vector2(700f, 700f));
            var dz = (DropZoneB)zone.AddComponent(new DropZoneB { cam_rotation = camTurn, cam = Pivot, rot_value = new Vector3(0f, 90f * (k + 1), 0f) });
            var index = k;
            dz.onDrop.AddListener(() => Calls.Add($"drop {index} while dragging {Puzzle!.event_true}"));
            dz.onCamRotComplete.AddListener(() => Calls.Add($"turned {index} at {Engine.Clock.Time:0.00}"));
        }
        var modelRoot = Host.Add(new Node("Model"));
        for (var k = 0; k < Parts; k++)
        {
            var part = Model[k] = new Node("Piece" + k) { LocalPosition = new Vector3(0f, k, 0f) };
            part.SetParent(modelRoot, false);
            part.AddComponent(new MeshFilter { shape = MeshShape.Box });
            part.AddComponent(new MeshRenderer { materials = [Own[k] = new Material(new Color(0.2f * k, 0.3f, 0.4f), "own" + k)] });
            new Node("Detail").SetParent(part, false);
        }
        var burst = Host.Add(new Node("Burst"));
        Burst = (ParticleSystem)burst.AddComponent(new ParticleSystem { playOnAwake = false, looping = false, startLifetime = 1f });
        Puzzle = (DraggableB)column.AddComponent(new DraggableB
        {
            draggableSprite = Buttons,
            dropSprite = Zones,
            fbx_3DModel = Model,
            yellowMaterial = Yellow,
            particleONPlace = Burst,
        });
        Host.Seconds(0.2); // past FindObjs
    }

    public Engine Engine => Host.Engine;

    public Vector2 Centre(Node n) => n.GetComponent<RectTransform>()!.ScreenCenter;

    public MeshRenderer Renderer(int k) => Model[k].GetComponent<MeshRenderer>()!;

    /// <summary>Presses at <paramref name="from"/>, drags in steps to <paramref name="to"/>, holds there a moment.</summary>
    public void DragTo(Vector2 from, Vector2 to, bool release = true, int steps = 10)
    {
        var pointer = Engine.Input.Pointer;
        pointer.Press(from);
        Host.Frame();
        for (var i = 1; i <= steps; i++)
        {
            pointer.Move(Vector2.Lerp(from, to, i / (float)steps));
            Host.Frame();
        }
        if (!release) return;
        pointer.Release();
        Host.Frame();
    }

    public void DragPart(int k, Vector2 to) => DragTo(Centre(Buttons[k]), to);

    public void Place(int k) => DragPart(k, Centre(Zones[k]) + new Vector2(100f, -50f));

    private static Node Element(Node parent, string name, Vector2 position, Vector2 size, bool image = true)
    {
        var node = new Node(name);
        node.AddComponent(new RectTransform { anchoredPosition = position, sizeDelta = size });
        if (image) node.AddComponent(new Image());
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
