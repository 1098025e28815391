using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

// The thuds of loads: every collider on the load layer around the machine (its siblings and
// theirs) gets a LoadImpact that reports its hits here, sized by the impulse of the hit.
public sealed partial class MachineSound
{
    /// <summary>Layer (by name) of the loads whose landings are heard.</summary>
    public string loadLayer = "Load";
    /// <summary>Impulses below this (N·s) are touches, not impacts: a lump settling makes no sound.</summary>
    public float minImpulse = 60f;
    /// <summary>An impulse of this much (N·s) or more plays the impact at full volume.</summary>
    public float fullImpulse = 600f;

    private const float ImpactShare = 0.8f;
    private readonly List<Collider> _scratchColliders = [];
    private OneShotVoices? _impacts;
    private Node? _lastReporter, _lastOther;
    private long _lastImpactStep = -1;

    /// <summary>Load impacts played so far, and the volume of the last one.</summary>
    public int impactCount { get; private set; }
    public float lastImpactVolume { get; private set; }

    private void StartImpacts()
    {
        var layer = Engine!.Layers.NameToLayer(loadLayer);
        if (layer < 0)
        {
            if (!string.IsNullOrEmpty(loadLayer))
                Logger?.Warn($"MachineSound on '{Node.Path}': no layer is named '{loadLayer}'; loads land without a sound");
            return;
        }
        _impacts = new OneShotVoices(Node, "Impact", "impact", 3, hearingDistance, maxDistance);
        var site = Node.Parent ?? Node;
        _scratchColliders.Clear();
        site.CollectInChildren(_scratchColliders, includeInactive: true);
        foreach (var c in _scratchColliders)
        {
            if (c.isTrigger || c.Node.Layer != layer) continue;
            if (c.Node.GetComponent<LoadImpact>() is not null) continue; // another machine hears it already
            c.Node.AddComponent<LoadImpact>().sound = this;
        }
        _scratchColliders.Clear();
    }

    /// <summary>A load hit something with <paramref name="impulse"/> (N·s) at <paramref name="point"/>.</summary>
    internal void ReportImpact(Node load, Node other, Vector3 point, float impulse)
    {
        var step = Engine?.Clock.FixedStepCount ?? 0;
        // Two loads hitting each other report the same hit from both sides, one after the other.
        if (step == _lastImpactStep && ReferenceEquals(load, _lastOther) && ReferenceEquals(other, _lastReporter)) return;
        _lastImpactStep = step;
        _lastReporter = load;
        _lastOther = other;
        if (!(impulse >= minImpulse)) return;
        var strength = Math.Clamp((impulse - minImpulse) / MathF.Max(fullImpulse - minImpulse, 1e-3f), 0f, 1f);
        lastImpactVolume = Math.Clamp(volume, 0f, 1f) * ImpactShare * (0.25f + 0.75f * strength);
        impactCount++;
        // Heavier hits sound deeper; alternate a little so a run of them is not one sample repeated.
        var pitch = 1.1f - 0.25f * strength + ((impactCount & 1) == 0 ? 0.04f : -0.04f);
        _impacts?.Play(point, lastImpactVolume, pitch);
    }
}
