namespace Groundwork.Game.Machines;

/// <summary>
/// Input axis names of the cranes. The tower crane's three are fixed in its control; the others
/// are the names the crane levels give the axis-name fields of their controls.
/// </summary>
public static class CraneAxes
{
    /// <summary>Tower crane slewing: +1 turns towards smaller angles.</summary>
    public const string TowerSlew = "MCLR";

    /// <summary>Tower crane trolley: -1 runs out towards the outer stop.</summary>
    public const string TowerTrolley = "MCUD";

    /// <summary>The tower crane's hoist sound follows this axis, whatever its hoist axis is.</summary>
    public const string HoistSound = "Vertical";

    /// <summary>Tower crane hoist: on the same keys and stick as <see cref="HoistSound"/>, +1 pays out.</summary>
    public const string TowerHoist = "TowerHoist";

    /// <summary>Mobile crane slewing: +1 turns towards larger angles.</summary>
    public const string Slew = "CraneSlew";

    /// <summary>Mobile crane luffing: +1 lowers the boom.</summary>
    public const string Luff = "CraneLuff";

    /// <summary>Mobile crane telescope and the simple crane's rod: +1 runs out.</summary>
    public const string Telescope = "CraneTelescope";

    /// <summary>Mobile crane hoist: +1 pays out (the hook goes down).</summary>
    public const string Hoist = "CraneHoist";

    /// <summary>Simple crane slewing: +1 turns towards smaller angles, as that crane's rule has it.</summary>
    public const string TruckSlew = "TruckCraneSlew";
}
