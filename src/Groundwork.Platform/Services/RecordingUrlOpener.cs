using Groundwork.Platform.Logging;
using Groundwork.Platform.Net;

namespace Groundwork.Platform.Services;

/// <summary>For tests and headless runs: checks addresses like the system opener and records what it would open.</summary>
public sealed class RecordingUrlOpener(Log log) : IUrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>The absolute form of every accepted address, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string address)
    {
        if (!UrlOpenerAddress.TryValidate(address, out var uri, out var reason))
        {
            log.Warn($"url opener refused {DisplayText.Address(address)}: {reason}");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        return true;
    }
}
