namespace Groundwork.Platform.Markers;

/// <summary>
/// The heads-up markers of the scene (engine.Markers): show, hide and remove single markers,
/// and one scene-wide switch that draws or hides them all. State only; the window draws it.
/// </summary>
public sealed class MarkerManager
{
    private readonly List<HudMarker> _markers = [];

    /// <summary>Scene-wide switch: markers are drawn only while this is on.</summary>
    public bool DrawMarkers { get; set; } = true;

    /// <summary>Markers with an entry (shown or hidden).</summary>
    public IReadOnlyList<HudMarker> Markers => _markers;

    public bool Contains(HudMarker marker) => marker.Registered;

    /// <summary>Shows the marker; one that was removed gets its entry back.</summary>
    public void Show(HudMarker marker)
    {
        marker.Removed = false;
        marker.Shown = true;
        marker.ShownDecided = true;
        if (marker.IsActiveAndEnabled) Register(marker);
    }

    public void Hide(HudMarker marker)
    {
        marker.Shown = false;
        marker.ShownDecided = true;
    }

    /// <summary>Takes the marker's entry away; it is not drawn again until shown.</summary>
    public void Remove(HudMarker marker)
    {
        marker.Removed = true;
        marker.Shown = false;
        Drop(marker);
    }

    internal void Register(HudMarker marker)
    {
        if (marker.Removed || marker.Registered) return;
        if (!marker.ShownDecided)
        {
            marker.Shown = marker.showOnStart;
            marker.ShownDecided = true;
        }
        marker.Registered = true;
        _markers.Add(marker);
    }

    internal void Unregister(HudMarker marker) => Drop(marker);

    private void Drop(HudMarker marker)
    {
        if (!marker.Registered) return;
        marker.Registered = false;
        _markers.Remove(marker);
    }
}
