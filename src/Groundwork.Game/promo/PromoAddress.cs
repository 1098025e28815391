using Groundwork.Platform.Hosting;
using Groundwork.Platform.Services;

namespace Groundwork.Game.Promo;

/// <summary>
/// Addresses of the promotion files: a feed field is a path on the promotion host (a setting)
/// unless it is already an absolute address; a picture address in a feed may be relative to
/// the feed, so one set of feeds serves from content:// and from a web server alike.
/// </summary>
internal static class PromoAddress
{
    /// <summary>The address field for this platform, joined to the promotion host when it is a path.</summary>
    public static string ForPlatform(Engine engine, string iosAddress, string webAddress, string androidAddress)
    {
        var field = engine.Application.Platform switch
        {
            PlatformKind.Android => androidAddress,
            PlatformKind.IPhone => iosAddress,
            _ => webAddress,
        };
        return OnHost(engine.AdsSettings.PromoHost, field ?? "");
    }

    public static string OnHost(string host, string field)
    {
        if (HasScheme(field)) return field;
        return host.TrimEnd('/') + "/" + field.TrimStart('/');
    }

    /// <summary>An absolute reference unchanged; a relative one resolved against the feed's address.</summary>
    public static string Resolve(string feedAddress, string reference)
    {
        var trimmed = reference.Trim();
        if (trimmed.Length == 0 || HasScheme(trimmed)) return reference;
        if (!Uri.TryCreate(feedAddress, UriKind.Absolute, out var feed) || !Uri.TryCreate(feed, trimmed, out var resolved)) return reference;
        // content:// names files: the downloader wants the plain path, not its escaped form.
        return resolved.Scheme == "content" ? Uri.UnescapeDataString(resolved.AbsoluteUri) : resolved.AbsoluteUri;
    }

    // "scheme:" as RFC 3986 spells it: a letter, then letters, digits, '+', '-' or '.'.
    private static bool HasScheme(string text)
    {
        var colon = text.IndexOf(':');
        if (colon <= 0 || !char.IsAsciiLetter(text[0])) return false;
        for (var i = 1; i < colon; i++)
        {
            var c = text[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return false;
        }
        return true;
    }
}
