using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Tests.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Markers;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Loads;

/// <summary>
/// A picker (a trigger on a "Bucket" node at layer 9), loads tagged "Soil" with a body of 30 kg
/// and a heads-up marker, and drop targets under a "Truck". Frames are 1/64 s, so the 0.25 s
/// stages are exactly 16 frames. Contacts are delivered inside a frame, as the physics step does.
/// </summary>
internal sealed class PickerRig
{
    public const float Frame = 1f / 64f;
    public const int FramesPerStage = 16;

    public PickerRig(int loads = 2, bool pickerBody = false)
    {
        Host = GameHosts.Wired(frameDelta: Frame);
        Bucket = Host.Add(new Node("Bucket") { Layer = 9, Position = new Vector3(0, 2, 0) });
        Bucket.AddComponent(new BoxCollider { isTrigger = true });
        if (pickerBody) Bucket.AddComponent(new RigidBody { isKinematic = true });
        Picker = Bucket.AddComponent<AttachOnCollision_QR2>();
        Picker.tagToAttach = "Soil";
        Picker.newtag = "Carried";
        Picker.droptag = "Drop";

        Truck = Host.Add(new Node("Truck") { Position = new Vector3(10, 0, 0) });
        var slots = new List<Node>();
        for (var i = 0; i < loads; i++)
        {
            var load = Host.Add(new Node($"Lump{i + 1}") { Tag = "Soil", Position = new Vector3(-3 - i, 0.5f, 1) });
            load.AddComponent(new BoxCollider());
            load.AddComponent(new BoxCollider { center = new Vector3(0, 0.5f, 0) });
            load.AddComponent(new RigidBody { mass = 30f, useGravity = false });
            load.AddComponent<HudMarker>();
            Loads.Add(load);

            var slot = new Node($"Slot{i + 1}") { LocalPosition = new Vector3(0.5f * i, 1.2f, -1f + i), LocalEulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(0.5f) };
            slot.SetParent(Truck, false);
            slot.AddComponent(new BoxCollider { Enabled = false });
            slot.AddComponent(new MeshRenderer { Enabled = false });
            slot.AddComponent(new HudMarker { showOnStart = false });
            slots.Add(slot);
        }
        Picker.pickables = [.. Loads];
        Picker.positions = [.. slots];
        Zone = Host.Add(new Node("DropZone") { Tag = "Drop" });
        Zone.AddComponent(new BoxCollider { isTrigger = true });
        Zone.AddComponent<HudMarker>();
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public Node Bucket { get; }
    public AttachOnCollision_QR2 Picker { get; }
    public Node Truck { get; }
    public List<Node> Loads { get; } = [];
    public Node[] Slots => Picker.positions;
    public Node Zone { get; }

    public Engine Engine => Host.Engine;

    /// <summary>A second picker of the same kind on its own node.</summary>
    public AttachOnCollision_QR2 OtherPicker()
    {
        var n = Host.Add(new Node("Fork") { Position = new Vector3(5, 1, 0) });
        n.AddComponent(new BoxCollider { isTrigger = true });
        var p = n.AddComponent<AttachOnCollision_QR2>();
        p.tagToAttach = "Soil";
        p.newtag = "Carried";
        p.droptag = "Drop";
        p.positions = [Slots[0]];
        Host.Frames(1);
        return p;
    }

    /// <summary>The load's first collider touches the picker's trigger during the next frame.</summary>
    public void Touch(AttachOnCollision_QR2 picker, Node node)
    {
        InFrame.Run(picker.Node, () => picker.OnTriggerEnter(node.GetComponent<Collider>()!));
        Host.Frames(1);
    }

    public void Touch(Node node) => Touch(Picker, node);

    /// <summary>Runs Detach() from a button press in the next frame.</summary>
    public void Detach(AttachOnCollision_QR2? picker = null)
    {
        var p = picker ?? Picker;
        InFrame.Run(p.Node, p.Detach);
        Host.Frames(1);
    }

    public bool MarkerShown(Node node) => node.GetComponent<HudMarker>() is { IsShown: true };
}
