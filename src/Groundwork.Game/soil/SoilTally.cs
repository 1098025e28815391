namespace Groundwork.Game.Soil;

/// <summary>
/// Where a bucket's soil went (m³). Kept: <c>Cut = Fill + VolumeInFlight + InBeds + OnGround + Lost</c> (the bucket's), to
/// float rounding (a few cm³ over a level); <see cref="Spilled"/> is the part of OnGround beside a bed.
/// </summary>
public sealed class SoilTally
{
    public double Cut;
    public double Poured;
    public double InBeds;
    public double OnGround;
    public double Spilled;
    public double Lost;
}
