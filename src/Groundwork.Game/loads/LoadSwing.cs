using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>
/// Put beside a rope whose load's swing counts for the run: each physics step the cable's angle
/// from the vertical (anchor to hook) goes to <see cref="LevelRun.ReportSwing"/>, which keeps the
/// largest for the level-complete panel. The rope is the one on this node unless one is named.
/// </summary>
public sealed class LoadSwing : Component
{
    public Rope? rope;

    /// <summary>The last angle measured, in degrees.</summary>
    public float angle;

    protected override void Start() => rope ??= Node.GetComponent<Rope>();

    protected override void FixedUpdate()
    {
        if (rope is not { IsAttached: true } r) return;
        angle = FromVertical(r.HookPoint - r.AnchorPoint);
        LevelRun.instance?.ReportSwing(angle);
    }

    /// <summary>Degrees between <paramref name="cable"/> (anchor to hook) and straight down; 0 for a cable of no length.</summary>
    public static float FromVertical(Vector3 cable)
    {
        var length = cable.Length();
        if (length < 1e-4f) return 0f;
        var cos = Math.Clamp(-cable.Y / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
