namespace Groundwork.Platform.Ads;

public enum AdCreativeKind
{
    /// <summary>Drawn by the overlay from a title, colours and text.</summary>
    Procedural,

    /// <summary>A picture shipped under content/ (or fetched from the promotion host).</summary>
    Picture,
}

/// <summary>An RGB colour read from "#RRGGBB".</summary>
public readonly record struct AdColour(byte R, byte G, byte B)
{
    public static bool TryParse(string? text, out AdColour colour)
    {
        colour = default;
        if (text is not { Length: 7 } || text[0] != '#') return false;
        if (!byte.TryParse(text.AsSpan(1, 2), System.Globalization.NumberStyles.HexNumber, null, out var r)) return false;
        if (!byte.TryParse(text.AsSpan(3, 2), System.Globalization.NumberStyles.HexNumber, null, out var g)) return false;
        if (!byte.TryParse(text.AsSpan(5, 2), System.Globalization.NumberStyles.HexNumber, null, out var b)) return false;
        colour = new AdColour(r, g, b);
        return true;
    }
}

/// <summary>What an ad shows, and where a tap on it leads (none: the tap does nothing).</summary>
public sealed record AdCreative(
    string Id,
    AdCreativeKind Kind,
    string Title,
    string Subtitle,
    AdColour Background,
    AdColour Accent,
    string? PicturePath,
    string? ClickAddress);
