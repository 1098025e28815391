using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// What the pouring bots share: the current target (the first active one not yet filled), where
/// the material is landing (the middle of the particles that have settled, else under the
/// outlet), a flat distance along the vehicle's heading, and one tap at a time on a button.
/// </summary>
public abstract class PourBot : LevelBot
{
    // Frames a tapped button is given to take effect before the bot taps again.
    private const int TapSettleFrames = 10;

    private int _tapWait;

    protected Driver Driver { get; } = new();

    /// <summary>The first of <paramref name="targets"/> that is active and not yet filled, or null.</summary>
    protected static PourTarget? Current(PourTarget[] targets)
    {
        foreach (var t in targets)
            if (t is { filled: false, Node.ActiveInHierarchy: true }) return t;
        return null;
    }

    /// <summary>The middle of the settled particles of <paramref name="outflow"/>, or its node's position when none has settled.</summary>
    protected static Vector3 Landing(ParticleSystem outflow)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (ref readonly var p in outflow.Particles)
        {
            if (!p.Settled) continue;
            sum += p.Position;
            n++;
        }
        return n > 0 ? sum / n : outflow.Node.Position;
    }

    /// <summary>How far <paramref name="point"/> lies ahead of <paramref name="from"/> along the vehicle's heading, on the ground plane.</summary>
    protected static float Ahead(Node vehicle, Vector3 from, Vector3 point)
    {
        var d = point - from;
        var f = vehicle.Forward;
        var flat = Vector2.Normalize(new Vector2(f.X, f.Z));
        return d.X * flat.X + d.Z * flat.Y;
    }

    protected static float Speed(Node vehicle) => vehicle.GetComponent<VehicleController>()?.forwardSpeed ?? 0f;

    // Bearing (degrees) behind the vehicle that gives full steer when reversing.
    private const float ReverseFullSteerAngle = 12f;

    /// <summary>
    /// Reverses so that <paramref name="rear"/> (a point at the back of the vehicle) heads for
    /// <paramref name="point"/> at up to <paramref name="speed"/> m/s, steering toward the side the
    /// point lies on as seen from the rear.
    /// </summary>
    protected static void Reverse(BotContext c, Node vehicle, Vector3 rear, Vector3 point, float speed)
    {
        if (vehicle.GetComponent<VehicleController>() is not { } controller) return;
        var from = vehicle.InverseTransformPoint(rear);
        var to = vehicle.InverseTransformPoint(point);
        var bearing = MathF.Atan2(to.X - from.X, -(to.Z - from.Z)) * 180f / MathF.PI;
        c.SetAxis(controller.steerAxis, Math.Clamp(bearing / ReverseFullSteerAngle, -1f, 1f));
        var backing = -controller.forwardSpeed;
        if (backing > speed + 0.5f)
        {
            c.SetAxis(controller.throttleAxis, 0f);
            c.SetAxis(controller.brakeAxis, 0.4f);
            return;
        }
        c.SetAxis(controller.brakeAxis, 0f);
        c.SetAxis(controller.throttleAxis, backing < speed ? -Math.Clamp((speed - backing) / 2f + 0.35f, 0.35f, 1f) : -0.15f);
    }

    /// <summary>Taps <paramref name="button"/> unless a tap is still settling; true when tapped.</summary>
    protected bool TapOnce(BotContext c, Node? button)
    {
        if (_tapWait > 0) return false;
        if (!c.Tap(button)) return false;
        _tapWait = TapSettleFrames;
        return true;
    }

    public override void Step(BotContext c)
    {
        if (_tapWait > 0) _tapWait--;
        c.DismissObjectiveCard();
        Play(c);
    }

    protected abstract void Play(BotContext c);
}
