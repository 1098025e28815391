/*
 * Sorts address text into a web Uri or a content path, so that a successful parse sets exactly one
 * of the two. Only the form is judged here; whether a content path is acceptable is decided when
 * ContentFiles resolves it.
 */
namespace Groundwork.Platform.Net;

/// <summary>A download address sorted by where it reads: the web (http, https) or the content folder.</summary>
internal readonly record struct DownloadAddress(Uri? WebUri, string? ContentPath)
{
    public const string ContentPrefix = "content://";

    public static bool TryParse(string? text, out DownloadAddress address, out string error)
    {
        address = default;
        if (string.IsNullOrEmpty(text))
        {
            error = "empty download address";
            return false;
        }
        if (text.StartsWith(ContentPrefix, StringComparison.OrdinalIgnoreCase))
        {
            address = new DownloadAddress(null, text[ContentPrefix.Length..]);
            error = "";
            return true;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            error = $"not an absolute address: {DisplayText.Quote(text)}";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = $"address scheme {uri.Scheme}: refused (only http, https and content:// are read)";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            error = $"address has no host: {DisplayText.Quote(text)}";
            return false;
        }
        address = new DownloadAddress(uri, null);
        error = "";
        return true;
    }
}
