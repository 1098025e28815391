namespace Groundwork.Platform.Rendering;

/// <summary>
/// The player's picture settings, on top of what each scene asks for: shadows only where the scene
/// has them and the player allows them; nothing drawn past the draw distance (a camera's own far
/// plane still applies when it is nearer); the frame-time overlay of the window.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>Scenes that light with shadows may draw them (off saves the shadow pass).</summary>
    public bool ShadowsAllowed { get; set; } = true;

    /// <summary>Farthest distance drawn (m); infinity leaves it to the camera.</summary>
    public float DrawDistance
    {
        get => _drawDistance;
        set => _drawDistance = float.IsNaN(value) || value <= 0f ? float.PositiveInfinity : value;
    }

    private float _drawDistance = float.PositiveInfinity;

    /// <summary>Markers and target surfaces are drawn in <see cref="SafePalette"/> colours.</summary>
    public bool SafePalette { get; set; }

    /// <summary>The window draws the last frame's time in a corner (F3 toggles it).</summary>
    public bool ShowFrameTime { get; set; }
}
