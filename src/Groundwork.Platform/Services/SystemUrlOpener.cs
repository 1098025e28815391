using System.ComponentModel;
using System.Diagnostics;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Net;

namespace Groundwork.Platform.Services;

/// <summary>
/// Opens checked addresses with the desktop's opener, started directly with the address as its
/// one argument. Never through a shell: on Linux UseShellExecute first tries to run the text
/// as a program.
/// </summary>
public sealed class SystemUrlOpener(Log log) : IUrlOpener
{
    public bool Open(string address)
    {
        if (!UrlOpenerAddress.TryValidate(address, out var uri, out var reason))
        {
            log.Warn($"url opener refused {DisplayText.Address(address)}: {reason}");
            return false;
        }
        var start = CreateStartInfo(uri);
        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"url opener could not start {start.FileName} for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }
}
