using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Markers;

/// <summary>
/// A heads-up marker drawn over its node (plus <see cref="offset"/>): an icon, an optional label
/// and distance, and an arrow at the screen edge while the node is off screen. The marker
/// manager shows, hides and removes it; it joins the manager when switched on.
/// </summary>
public sealed class HudMarker : Component
{
    public MarkerIcon icon = MarkerIcon.Circle;
    public Color color = new(1f, 0.78f, 0.1f);
    public string label = "";
    public bool showDistance = true;
    /// <summary>World offset from the node's position to where the icon sits.</summary>
    public Vector3 offset = new(0f, 1.5f, 0f);
    /// <summary>Shown as soon as it joins the manager (else it waits for Show).</summary>
    public bool showOnStart = true;
    public bool offScreenArrow = true;
    /// <summary>Not drawn while the camera is further away than this (0: any distance).</summary>
    public float maxDistance;
    /// <summary>Icon size in pixels at a 1080-pixel-high screen.</summary>
    public float size = 34f;

    internal bool Shown;
    internal bool Removed;
    internal bool Registered;
    internal bool ShownDecided;

    // Cached distance text: rebuilt only when the whole-metre distance changes.
    internal int DistanceShown = -1;
    internal string DistanceText = "";

    public Vector3 WorldAnchor => Node.Position + offset;

    /// <summary>Registered with the manager and shown (drawn while the manager's switch is on and this is active).</summary>
    public bool IsShown => Registered && Shown;

    protected internal override void OnEnable() => Engine?.Markers.Register(this);
    protected internal override void OnDisable() => Engine?.Markers.Unregister(this);
    protected internal override void OnDestroy() => Engine?.Markers.Remove(this);
}
