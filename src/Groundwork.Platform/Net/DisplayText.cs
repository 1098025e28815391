using System.Text;

namespace Groundwork.Platform.Net;

/// <summary>Outside text made fit for a log line: control characters escaped, passwords in addresses hidden.</summary>
internal static class DisplayText
{
    public static string Quote(string? text)
    {
        if (text is null) return "(none)";
        var builder = new StringBuilder(text.Length + 2).Append('\'');
        foreach (var c in text)
        {
            if (char.IsControl(c)) builder.Append($"\\u{(int)c:X4}");
            else builder.Append(c);
        }
        return builder.Append('\'').ToString();
    }

    /// <summary>Quotes an address with any user info ("user:password@") replaced by "***@".</summary>
    public static string Address(string? address)
    {
        if (address is not null && Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.UserInfo.Length > 0)
        {
            var at = address.IndexOf('@', StringComparison.Ordinal);
            var start = address.IndexOf("//", StringComparison.Ordinal);
            if (start >= 0 && at > start) address = string.Concat(address.AsSpan(0, start + 2), "***", address.AsSpan(at));
        }
        return Quote(address);
    }
}
