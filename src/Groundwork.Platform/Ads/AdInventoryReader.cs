using Groundwork.Platform.Content;

namespace Groundwork.Platform.Ads;

/// <summary>
/// Reads content/ads/inventory.json with the strict content reader: unknown keys, duplicate keys,
/// numbers that are not finite, unknown creatives and unsafe addresses are errors naming the
/// file, the line and the JSON path.
/// </summary>
public static class AdInventoryReader
{
    /// <summary>Where the inventory lives under the content folder.</summary>
    public const string ContentFile = "ads/inventory.json";
    public const string DefaultFailureMessage = "No fill";
    public const double DefaultVideoSeconds = 15;

    /// <summary>An inventory is a few kilobytes; this refuses a wrong file long before memory matters.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <param name="display">How the file is named in errors; the path when null.</param>
    /// <exception cref="AdInventoryException">The file is unreadable or wrong; each error says where and what.</exception>
    public static AdInventory Load(string path, string? display = null) =>
        ContentFileReader.Load(path, display, MaxFileBytes, AdInventoryTreeReader.Read, errors => new AdInventoryException(errors));

    /// <param name="source">Named in every error (the file path).</param>
    public static AdInventory Parse(string json, string source) =>
        ContentFileReader.Parse(json, source, AdInventoryTreeReader.Read, errors => new AdInventoryException(errors));

    internal static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0;

    internal static bool IsSafeContentPath(string path)
    {
        if (path.Length == 0 || path[0] == '/' || path.Contains('\\') || path.Contains(':')) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }
}
