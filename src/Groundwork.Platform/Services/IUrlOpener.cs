namespace Groundwork.Platform.Services;

/// <summary>Opens a web address in the user's browser (store pages, more-games, rate-us).</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was accepted and handed on; false (and logged) when refused or it failed.</summary>
    bool Open(string address);
}
