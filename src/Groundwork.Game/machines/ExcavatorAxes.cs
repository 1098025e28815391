namespace Groundwork.Game.Machines;

/// <summary>Input axis names of the excavator linkages (the spelling is the rig's).</summary>
public static class ExcavatorAxes
{
    public const string Body = "ExcvatorBody";
    public const string Boom = "ExcvatorArm";
    public const string Arm = "ExcvatorForeArm";
    public const string Bucket = "ExcvatorHand";
}
