using Groundwork.Platform.Markers;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private MarkerManager? _markers;

    /// <summary>The heads-up marker manager (show, hide, remove; the scene-wide draw switch).</summary>
    public MarkerManager Markers => _markers ??= new MarkerManager();
}
