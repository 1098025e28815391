using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Loads;

/// <summary>
/// Lets a picker's load go only over its target. The drop zone is a trigger tagged with the
/// picker's <c>droptag</c> above the target: a carrying picker that touches it switches it off
/// (the picker's own drop-zone contact), and that arms the release and lights <see cref="button"/>.
/// Once the tool leaves the zone's box the zone comes back on and the release is disarmed, so
/// <see cref="Drop"/> outside it does nothing. After a release the zone waits for the next load.
/// </summary>
public sealed class DropZoneGate : Component
{
    public AttachOnCollision_QR2? picker;
    public Node? zone;
    /// <summary>The DROP button: interactable (lit) only while armed.</summary>
    public Button? button;
    public EventList onArmed = new();
    public EventList onDisarmed = new();

    private MissingReferences _missing;
    private BoxCollider? _zoneBox;
    private BoxCollider? _toolBox;
    private bool _armed;

    /// <summary>The tool is over the target with a load: DROP releases it.</summary>
    public bool armed => _armed;

    protected override void Start()
    {
        if (!_missing.Has(this, picker, nameof(picker), "DROP does nothing")) return;
        if (!_missing.Has(this, zone, nameof(zone), "DROP does nothing")) return;
        _zoneBox = zone.GetComponent<BoxCollider>();
        _toolBox = picker.Node.GetComponent<BoxCollider>();
        zone.SetActive(true);
        SetArmed(false, force: true);
    }

    protected override void FixedUpdate()
    {
        if (picker is null || zone is null) return;
        var carrying = picker.picked is not null;
        // The picker switched the zone off on contact: the tool has arrived.
        var arrived = carrying && !zone.ActiveSelf && ToolInsideZone();
        if (!zone.ActiveSelf && !arrived) zone.SetActive(true);
        SetArmed(arrived);
    }

    /// <summary>Releases the carried load if the tool is over the target; otherwise nothing happens.</summary>
    public void Drop()
    {
        if (!_armed || picker is null) return;
        picker.Detach();
        SetArmed(false);
    }

    private bool ToolInsideZone()
    {
        if (_zoneBox is null || zone is null || picker is null) return false;
        var tool = picker.Node.TransformPoint(_toolBox?.center ?? Vector3.Zero);
        var p = zone.InverseTransformPoint(tool) - _zoneBox.center;
        var half = _zoneBox.size / 2f;
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;
    }

    private void SetArmed(bool value, bool force = false)
    {
        if (value == _armed && !force) return;
        _armed = value;
        if (button is not null) button.interactable = value;
        (value ? onArmed : onDisarmed).Invoke();
    }
}
