using Groundwork.Platform.Services;

namespace Groundwork.Platform.Hosting;

// Small platform services the game shell asks for: the busy indicator and the screen-sleep
// setting (opening addresses lives with the downloads, in Engine.Net.cs). Created on first use.
public sealed partial class Engine
{
    private BusyIndicator? _busyIndicator;

    public BusyIndicator BusyIndicator => _busyIndicator ??= new BusyIndicator();

    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;
}
