using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Gantry crane: every physics step the first carriage travels along the camera's forward
/// direction and the second along the camera's right direction (each taken as a local vector of
/// its carriage, not normalised), the rope scales along <see cref="rope_direction"/>, all at
/// <see cref="speed"/> per second of full deflection and clamped per component to their bounds;
/// then the follower is put on the follow point. Equal bounds pin an axis, so level data keeps a
/// carriage on its track by pinning the axes it must not move along.
/// </summary>
public sealed class ShipBuildingCrane : MachineControl
{
    public Node? body1;
    public Node? body2;
    public Node? rope;
    public Node? cam;
    public Node? followpoint;
    public Node? follower;
    public Vector3 body1_min, body1_max;
    public Vector3 body2_min, body2_max;
    public Vector3 rope_min, rope_max;
    public Vector3 direction;
    public Vector3 rope_direction;
    public float speed;
    public float body1_input, body2_input, rope_input;
    public string body1_axis = "", body2_axis = "", rope_axis = "";

    /// <summary>Each component of <paramref name="current"/> clamped to its own bounds: below the lower bound gives the lower, else above the upper gives the upper.</summary>
    public static Vector3 Clamp(Vector3 current, Vector3 min, Vector3 max) =>
        new(Clamp(current.X, min.X, max.X), Clamp(current.Y, min.Y, max.Y), Clamp(current.Z, min.Z, max.Z));

    // Lower bound first: with crossed bounds (min above max) a value below min ends at min, any other at max.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    protected override void FixedUpdate()
    {
        var axes = Axes;
        body1_input = axes.GetAxis(body1_axis);
        body2_input = axes.GetAxis(body2_axis);
        rope_input = axes.GetAxis(rope_axis);
        var h = StepLength;

        if (Has(cam, nameof(cam), "the carriages stand still"))
        {
            if (Has(body1, nameof(body1)))
            {
                direction = body1.TransformVector(cam.Forward);
                body1.LocalPosition = Clamp(body1.LocalPosition + direction * body1_input * speed * h, body1_min, body1_max);
            }
            if (Has(body2, nameof(body2)))
            {
                direction = body2.TransformVector(cam.Right);
                body2.LocalPosition = Clamp(body2.LocalPosition + direction * body2_input * speed * h, body2_min, body2_max);
            }
        }

        if (Has(rope, nameof(rope)))
            rope.LocalScale = Clamp(rope.LocalScale + rope_direction * rope_input * speed * h, rope_min, rope_max);

        if (Has(followpoint, nameof(followpoint), "the follower stays where it is") && Has(follower, nameof(follower), "nothing follows the follow point"))
            follower.Position = followpoint.Position;
    }
}
