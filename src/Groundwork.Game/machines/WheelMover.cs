using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Spins its node about its own x, then y, then z axis (those switched on) by
/// <see cref="direction"/> × <see cref="turnSpeed"/> degrees every frame: a rate per frame, so it
/// turns faster at a higher frame rate.
/// </summary>
public sealed class WheelMover : Component
{
    public float turnSpeed = 10f;
    public bool X;
    public bool Y;
    public bool Z;
    public float direction = 1f;

    protected override void Update()
    {
        var degrees = direction * turnSpeed;
        if (X) Node.Rotate(Vector3.UnitX, degrees);
        if (Y) Node.Rotate(Vector3.UnitY, degrees);
        if (Z) Node.Rotate(Vector3.UnitZ, degrees);
    }
}
