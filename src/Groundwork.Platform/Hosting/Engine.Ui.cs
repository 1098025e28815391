using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private UiSystem? _ui;

    /// <summary>Canvases, layout, hit-testing, the selected element and pointer events.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(Clock, Lifecycle);

    partial void DispatchPointer() => _ui?.Tick(_input);
}
