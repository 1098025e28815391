using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>What the camera controllers read each frame (the window host or the input rig supplies it).</summary>
public interface ICameraInput
{
    /// <summary>Pointer drag this frame in pixels (zero while no camera drag is in progress).</summary>
    Vector2 LookDelta { get; }

    /// <summary>Right stick, each axis in [-1, 1].</summary>
    Vector2 LookStick { get; }

    /// <summary>Wheel notches this frame; positive zooms in.</summary>
    float ZoomDelta { get; }
}

/// <summary>No camera input (headless runs, tests).</summary>
public sealed class NoCameraInput : ICameraInput
{
    public static readonly NoCameraInput Instance = new();
    public Vector2 LookDelta => Vector2.Zero;
    public Vector2 LookStick => Vector2.Zero;
    public float ZoomDelta => 0f;
}

/// <summary>Camera input set by code (tests, scripted demos).</summary>
public sealed class ScriptedCameraInput : ICameraInput
{
    public Vector2 LookDelta { get; set; }
    public Vector2 LookStick { get; set; }
    public float ZoomDelta { get; set; }
}
