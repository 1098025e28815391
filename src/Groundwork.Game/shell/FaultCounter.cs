namespace Groundwork.Game.Shell;

/// <summary>
/// The faults of one run, by kind. Sources report each fault once (a contact, a drop, a spill);
/// the counter only adds them up, so a new kind of fault needs a source, not a change here.
/// </summary>
public sealed class FaultCounter
{
    private readonly int[] _byKind = new int[Enum.GetValues<FaultKind>().Length];

    public int Total { get; private set; }

    /// <summary>Raised after each fault with its kind (the HUD updates its count).</summary>
    public event Action<FaultKind>? Counted;

    public int Of(FaultKind kind) => _byKind[(int)kind];

    public void Add(FaultKind kind)
    {
        _byKind[(int)kind]++;
        Total++;
        Counted?.Invoke(kind);
    }

    public void Clear()
    {
        Array.Clear(_byKind);
        Total = 0;
    }
}
