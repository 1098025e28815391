using Groundwork.Platform.Services;

namespace Groundwork.Platform.Hosting;

// Small platform services the game shell asks for: opening addresses, the busy indicator and
// the screen-sleep setting. Created on first use.
public sealed partial class Engine
{
    private IUrlOpener? _urlOpener;
    private BusyIndicator? _busyIndicator;

    /// <summary>Opens store and web addresses; headless runs record them instead (the host sets the system opener).</summary>
    public IUrlOpener UrlOpener
    {
        get => _urlOpener ??= new RecordingUrlOpener(Log);
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public BusyIndicator BusyIndicator => _busyIndicator ??= new BusyIndicator();

    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;
}
