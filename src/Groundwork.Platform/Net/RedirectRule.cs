namespace Groundwork.Platform.Net;

/// <summary>Which redirects a download may follow: to http(s) only, never from https down to http.</summary>
internal static class RedirectRule
{
    /// <summary>Null when the redirect may be followed, else the reason it is refused.</summary>
    public static string? Refusal(Uri from, Uri to)
    {
        if (!to.IsAbsoluteUri) return "redirect to a relative address refused";
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return $"redirect to {to.Scheme}: refused";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
            return "redirect from https to http refused";
        return null;
    }
}
