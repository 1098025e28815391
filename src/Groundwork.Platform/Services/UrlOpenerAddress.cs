namespace Groundwork.Platform.Services;

/// <summary>
/// The only addresses the game may hand to the system: absolute http(s) with a host and no user
/// info, as one clean token. Anything else could name a local file, a script or a program option.
/// </summary>
public static class UrlOpenerAddress
{
    public static bool TryValidate(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(address))
        {
            reason = "empty address";
            return false;
        }
        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "address contains whitespace or control characters";
                return false;
            }
        }
        if (address.StartsWith('-'))
        {
            reason = "address starts with '-'";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp)
        {
            reason = $"scheme {parsed.Scheme}: is not http or https";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "address has no host";
            return false;
        }
        if (parsed.UserInfo.Length > 0)
        {
            reason = "address carries user info";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }
}
