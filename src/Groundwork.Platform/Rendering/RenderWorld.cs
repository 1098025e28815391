using Groundwork.Platform.Logging;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// What the renderer draws (engine.Rendering): the enabled mesh renderers, lines, particle
/// systems and cameras, the scene environment, the camera input, and the hooks other parts
/// draw through (UI and overlay passes, debug overlays, interpolated poses). Headless runs keep
/// the same state; only the window host draws it.
/// </summary>
public sealed class RenderWorld
{
    private readonly SlotList<MeshRenderer> _renderers = new();
    private readonly SlotList<LineRenderer> _lines = new();
    private readonly SlotList<ParticleSystem> _particles = new();
    private readonly SlotList<Camera> _cameras = new();
    private readonly List<IOverlayPass> _overlays = [];
    private readonly List<IDebugOverlay> _debugOverlays = [];

    internal RenderWorld(Log log)
    {
        Log = log;
        StaticMerge = new StaticMerge(this);
    }

    /// <summary>The engine's log, for what the renderer has to say about the scene.</summary>
    public Log Log { get; }
    public RenderEnvironment Environment { get; } = new();
    public RenderQuality Quality { get; } = new();
    public MeshCache Meshes { get; } = new();
    public MaterialInterner Materials { get; } = new();
    public StaticMerge StaticMerge { get; }

    public ICameraInput CameraInput { get; set; } = NoCameraInput.Instance;

    /// <summary>Where interpolated poses come from (physics); null draws every node at its world matrix.</summary>
    public IRenderPoseSource? PoseSource { get; set; }

    /// <summary>UI canvases: drawn after the heads-up markers, before the overlay passes.</summary>
    public Action<int, int>? DrawUi { get; set; }

    /// <summary>The debug view (Shift+F3 in the window): debug overlays are drawn while it is on.</summary>
    public bool DebugView { get; set; }

    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.AsSpan();
    public ReadOnlySpan<LineRenderer> Lines => _lines.AsSpan();
    public ReadOnlySpan<ParticleSystem> ParticleSystems => _particles.AsSpan();
    public ReadOnlySpan<Camera> Cameras => _cameras.AsSpan();
    public IReadOnlyList<IOverlayPass> Overlays => _overlays;
    public IReadOnlyList<IDebugOverlay> DebugOverlays => _debugOverlays;

    /// <summary>The camera the scene is drawn through: tagged "MainCamera" before untagged, then highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras.AsSpan())
            {
                if (!c.IsActiveAndEnabled) continue;
                if (best is null) { best = c; continue; }
                var tagged = c.Node.CompareTag(Camera.MainCameraTag);
                var bestTagged = best.Node.CompareTag(Camera.MainCameraTag);
                if (tagged != bestTagged) { if (tagged) best = c; continue; }
                if (c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Adds an overlay pass, kept in order of <see cref="IOverlayPass.SortingOrder"/> (equal orders keep adding order).</summary>
    public void AddOverlay(IOverlayPass pass)
    {
        if (_overlays.Contains(pass)) return;
        var i = _overlays.Count;
        while (i > 0 && _overlays[i - 1].SortingOrder > pass.SortingOrder) i--;
        _overlays.Insert(i, pass);
    }

    public bool RemoveOverlay(IOverlayPass pass) => _overlays.Remove(pass);

    public void AddDebugOverlay(IDebugOverlay overlay)
    {
        if (!_debugOverlays.Contains(overlay)) _debugOverlays.Add(overlay);
    }

    public bool RemoveDebugOverlay(IDebugOverlay overlay) => _debugOverlays.Remove(overlay);

    internal void Register(MeshRenderer r)
    {
        Materials.Intern(r);
        _renderers.Add(r);
        StaticMerge.Consider(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        _renderers.Remove(r);
        StaticMerge.Release(r);
    }
    internal void Register(LineRenderer l) => _lines.Add(l);
    internal void Unregister(LineRenderer l) => _lines.Remove(l);
    internal void Register(ParticleSystem p) => _particles.Add(p);
    internal void Unregister(ParticleSystem p) => _particles.Remove(p);
    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
}
