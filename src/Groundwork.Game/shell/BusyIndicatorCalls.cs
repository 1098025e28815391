using Groundwork.Platform.Hosting;
using Groundwork.Platform.Services;

namespace Groundwork.Game.Shell;

internal static class BusyIndicatorCalls
{
    /// <summary>The platform busy indicator in its large style, started.</summary>
    public static void StartLarge(Engine engine)
    {
        engine.BusyIndicator.SetStyle(BusyIndicatorStyle.Large);
        engine.BusyIndicator.Start();
    }
}
