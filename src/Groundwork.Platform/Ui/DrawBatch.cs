namespace Groundwork.Platform.Ui;

/// <summary>One sorting root (a root canvas or a nested canvas that overrides sorting) and its graphics in draw order.</summary>
internal sealed class DrawBatch
{
    public Canvas Canvas = null!;
    public readonly List<Graphic> Graphics = [];
}
