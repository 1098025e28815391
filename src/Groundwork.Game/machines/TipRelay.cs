using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// What sets a dump trailer's <see cref="Loader.StateBody"/>: level data binds an on-screen tip
/// button and a key (through an <see cref="AxisButton"/>) to <see cref="Tip"/>, which toggles
/// between tipping (1) and lowering (0); <see cref="Raise"/> and <see cref="Lower"/> set one of them.
/// </summary>
public sealed class TipRelay : Component
{
    public Loader? loader;

    private MissingReferences _missing;

    /// <summary>True while the body is tipping.</summary>
    public bool Tipping => loader is { StateBody: 1 };

    public void Tip() => Set(Tipping ? 0 : 1);

    public void Raise() => Set(1);

    public void Lower() => Set(0);

    private void Set(int state)
    {
        if (_missing.Has(this, loader, nameof(loader), "the trailer's body is not moved")) loader.StateBody = state;
    }
}
