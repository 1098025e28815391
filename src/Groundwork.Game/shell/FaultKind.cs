namespace Groundwork.Game.Shell;

/// <summary>The kinds of fault a run can collect; a level has the ones its props and loads report.</summary>
public enum FaultKind
{
    /// <summary>The machine hit a fence, barrier, cone, building or vehicle harder than a touch.</summary>
    Hit,
    /// <summary>A load fell from the tool before it was over its target.</summary>
    DroppedLoad,
    /// <summary>Material poured outside its target.</summary>
    Spill,
    /// <summary>The machine came within warning distance of a power line.</summary>
    PowerLine,
}
