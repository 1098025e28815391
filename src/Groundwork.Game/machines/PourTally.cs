using Groundwork.Game.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Sums a pouring level: every particle of <see cref="source"/> that lands counts, and those
/// inside none of the <see cref="targets"/> are spilled. Once <see cref="ShowProgress"/> has been
/// called (as the pouring starts) it keeps the objective's progress bar on the share poured of the
/// current target (the first active one not yet filled), and
/// <see cref="Report"/> puts the spill on the level-complete panel.
/// </summary>
public sealed class PourTally : Component, IParticleLandingListener
{
    public ParticleSystem? source;
    public PourTarget[] targets = [];
    public int landed;
    public int spilled;
    public bool showProgress;

    private float _shownFraction = -1f;
    private MissingReferences _missing;

    /// <summary>Share of the landed material that fell outside every target, in percent (0 before any landed).</summary>
    public float SpillPercent => landed == 0 ? 0f : 100f * spilled / landed;

    protected override void OnEnable()
    {
        if (_missing.Has(this, source, nameof(source), "no spill is counted")) source.AddLandingListener(this);
    }

    protected override void OnDisable() => source?.RemoveLandingListener(this);

    public void OnParticleLanded(ParticleSystem system, in RaycastHit hit)
    {
        landed += 1;
        for (var i = 0; i < targets.Length; i++)
            if (targets[i] is { } t && t.Contains(hit.Point)) return;
        spilled += 1;
    }

    /// <summary>From now on the progress bar follows the amount poured.</summary>
    public void ShowProgress() => showProgress = true;

    protected override void FixedUpdate()
    {
        if (!showProgress) return;
        var fraction = Progress();
        if (fraction < 0f || fraction == _shownFraction) return;
        _shownFraction = fraction;
        GameManager.instance?.Progress(fraction);
    }

    /// <summary>The share poured of the current target, or -1 when there is none (the bar is left to the objectives).</summary>
    private float Progress()
    {
        for (var i = 0; i < targets.Length; i++)
            if (targets[i] is { filled: false, Node.ActiveInHierarchy: true } t) return t.Fraction;
        return -1f;
    }

    /// <summary>Shows the spill on the level-complete panel (an event list calls it as the level ends).</summary>
    public void Report() => GameManager.instance?.ShowResult($"Spilled outside the targets: {SpillPercent:0}%");
}
