using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Switches a machine whose driving and its tool share keys between two modes: WORK (the joint
/// controls on this node act, the tracks are parked) and DRIVE (the vehicle controller on this node
/// takes the keys, the joints hold still). A press of <see cref="toggleAxis"/> or
/// <see cref="Toggle"/> changes over; the event lists let level data show the mode.
/// </summary>
public sealed class DriveWorkToggle : Component
{
    public string toggleAxis = "DriveMode";
    /// <summary>Starts in DRIVE when set, else in WORK.</summary>
    public bool startDriving;
    public EventList onDrive = new();
    public EventList onWork = new();

    private readonly List<MachineControl> _controls = [];
    private VehicleController? _vehicle;
    private MissingReferences _missing;
    private bool _down;

    public bool driving { get; private set; }

    protected override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        _missing.Has(this, _vehicle, "VehicleController", "the machine cannot drive");
        _controls.Clear();
        _controls.AddRange(Node.GetComponents<MachineControl>());
        Apply(startDriving);
    }

    protected override void Update()
    {
        var down = MachineInput.Of(this).GetAxis(toggleAxis) >= 0.5f;
        if (down && !_down) Toggle();
        _down = down;
    }

    public void Toggle() => Apply(!driving);

    public void Drive() => Apply(true);

    public void Work() => Apply(false);

    private void Apply(bool drive)
    {
        driving = drive;
        // Parking takes the throttle away and holds the brake (the vehicle's own rule).
        if (_vehicle is not null) _vehicle.playerControl = drive;
        foreach (var c in _controls) c.Enabled = !drive;
        (drive ? onDrive : onWork).Invoke();
    }
}
