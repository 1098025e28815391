namespace Groundwork.Game.Settings;

/// <summary>One named axis as the controls page shows it: what its positive and negative directions do ("" for a button).</summary>
public sealed record ControlRow(string Axis, string Positive, string Negative = "")
{
    public bool IsButton => Negative.Length == 0;
}

/// <summary>
/// The named axes of content/input/axes.json in the groups the controls page lists, with what
/// each direction does. A group also says which groups are read at the same moment as it (a
/// machine reads its own group, the camera and the machine buttons; the driving machines the
/// driving keys as well): a key is "already bound elsewhere" only when an axis of those groups
/// has it. Axes of groups never read together share keys by design (the excavator's boom and the
/// truck's throttle are both W / S). Every shipped axis is in exactly one group (a test checks).
/// </summary>
public sealed record ControlSection(string Title, ControlRow[] Rows, string[] LiveWith)
{
    public const string Driving = "DRIVING", Camera = "CAMERA", Buttons = "MACHINE BUTTONS", Menus = "MENUS";

    private static readonly string[] MachineShared = [Camera, Buttons];
    private static readonly string[] DrivingShared = [Driving, Camera, Buttons];

    public static readonly ControlSection[] All =
    [
        new(Driving, [new("Vertical", "Drive ahead", "Reverse"), new("Horizontal", "Steer right", "Steer left"), new("Brake", "Brake"), new("Horn", "Horn")],
            ["DOZER", "DRILLER", "PALLET JACK", Camera, Buttons]),
        new(Camera, [new("CameraHorizontal", "Look right", "Look left"), new("CameraVertical", "Look up", "Look down"), new("CameraZoom", "Zoom in", "Zoom out")], ["*"]),
        new("EXCAVATORS", [new("ExcvatorBody", "Swing right", "Swing left"), new("ExcvatorArm", "Boom up", "Boom down"),
            new("ExcvatorForeArm", "Arm out", "Arm in"), new("ExcvatorHand", "Open the bucket", "Curl the bucket")], MachineShared),
        new("EXCAVATOR ASSIST", [new("AssistTipUp", "Bucket up", "Bucket down"), new("AssistTipOut", "Bucket out", "Bucket in"),
            new("AssistBucket", "Open the bucket", "Curl the bucket")], MachineShared),
        new("DOZER", [new("BulldozerArm", "Blade up", "Blade down"), new("BulldozerHand", "Tilt forward", "Tilt back")], DrivingShared),
        new("DRILLER", [new("DrillerBoom", "Boom up", "Boom down"), new("DrillerSwing", "Swing right", "Swing left")], DrivingShared),
        new("PALLET JACK", [new("PalletHand", "Forks up", "Forks down")], DrivingShared),
        new("GANTRY CRANE", [new("GantryTravel", "Travel ahead", "Travel back"), new("GantryTrolley", "Trolley right", "Trolley left"),
            new("GantryRope", "Hook down", "Hook up")], MachineShared),
        new("MOBILE CRANES", [new("CraneSlew", "Slew right", "Slew left"), new("CraneLuff", "Boom down", "Boom up"),
            new("CraneTelescope", "Telescope out", "Telescope in"), new("CraneHoist", "Hook down", "Hook up"),
            new("TruckCraneSlew", "Column left", "Column right")], MachineShared),
        new("TOWER CRANE", [new("MCLR", "Slew left", "Slew right"), new("MCUD", "Trolley in", "Trolley out"), new("TowerHoist", "Hook down", "Hook up")], MachineShared),
        new(Buttons, [new("Drop", "Drop / unhook"), new("CabView", "Cab view"), new("DriveMode", "Drive / work"), new("HookView", "Hook camera"), new("BucketView", "Bucket camera"),
            new("MixerPower", "Mixer on / off"), new("MixerUnload", "Mixer unload"), new("Tip", "Tip / lower")], ["*"]),
        new(Menus, [new("UiNext", "Next button"), new("UiHorizontal", "Focus right", "Focus left"), new("UiVertical", "Focus up", "Focus down"),
            new("Submit", "Confirm"), new("Cancel", "Back / close"), new("Pause", "Pause")], []),
    ];

    public static ControlSection? Of(string axis)
    {
        foreach (var s in All)
            foreach (var r in s.Rows)
                if (r.Axis == axis) return s;
        return null;
    }

    public static ControlRow? RowOf(string axis) => Of(axis)?.Rows.First(r => r.Axis == axis);

    /// <summary>Whether the axes of the two groups are read at the same moment (so they must not share a key).</summary>
    public static bool ReadTogether(ControlSection a, ControlSection b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Title == Menus || b.Title == Menus) return false;
        return a.LiveWith.Contains("*") || b.LiveWith.Contains("*") || a.LiveWith.Contains(b.Title) || b.LiveWith.Contains(a.Title);
    }
}
