using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Xml.Linq;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Net;

namespace Groundwork.Game.Promo;

/// <summary>
/// Reading the promotion feed format: <c>games</c>, <c>games/count</c> (attribute <c>id</c>, the
/// rotation length) and <c>games/game</c> (attribute <c>id</c>, the place in the rotation, with
/// <c>promoText</c>, <c>thumbURL</c> and <c>Link</c>). Element texts are taken unchanged. Each
/// reader says why and where it refused, so a bad feed is logged with its line.
/// </summary>
internal static class PromoFeed
{
    public const string CountPath = "games/count";
    public const string GamePath = "games/game";
    public const int DefaultRotationLength = 3;

    /// <summary>The <c>id</c> attribute as a 16-bit signed decimal.</summary>
    public static bool TryReadId(XElement element, out short id, [NotNullWhen(false)] out string? error)
    {
        if (element.TryReadInt16Attribute("id", out id))
        {
            error = null;
            return true;
        }
        var text = element.AttributeText("id");
        error = text is null
            ? $"{element.Name} at {element.Location()} has no id"
            : $"{element.Name} at {element.Location()}: id {Quote(text)} is not a whole number from -32768 to 32767";
        return false;
    }

    /// <summary>The text of a child element that must be present.</summary>
    public static bool TryReadChild(XElement element, string name, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? error)
    {
        text = element.ChildText(name);
        error = text is null ? $"{element.Name} at {element.Location()} has no {name}" : null;
        return text is not null;
    }

    /// <summary>The three texts of a picked game; all must be there.</summary>
    public static bool TryReadGame(XElement element, out PromoGame game, [NotNullWhen(false)] out string? error)
    {
        game = default;
        if (!TryReadChild(element, "promoText", out var promoText, out error)) return false;
        if (!TryReadChild(element, "thumbURL", out var thumbUrl, out error)) return false;
        if (!TryReadChild(element, "Link", out var link, out error)) return false;
        game = new PromoGame(promoText, thumbUrl, link);
        return true;
    }

    /// <summary>Reads the <c>count</c> elements in order into <paramref name="countAds"/> (the last one counts); false at the first bad id.</summary>
    public static bool TryReadRotationLength(IReadOnlyList<XElement> counts, ref int countAds, [NotNullWhen(false)] out string? error)
    {
        foreach (var count in counts)
        {
            if (!TryReadId(count, out var id, out error)) return false;
            countAds = id;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Advances the rotation place (1, 2, …, <paramref name="countAds"/>, then 1 again) and hands
    /// each game at that place, in document order, to <paramref name="take"/> until it answers
    /// false. False, with the reason, at the first entry with a bad id or a picked one that lacks
    /// a text.
    /// </summary>
    public static bool TryPickGames(IReadOnlyList<XElement> games, ref double pickGame, int countAds, Func<PromoGame, bool> take,
        [NotNullWhen(false)] out string? error)
    {
        pickGame = pickGame < countAds ? pickGame + 1 : 1;
        foreach (var element in games)
        {
            if (!TryReadId(element, out var id, out error)) return false;
            if (id != pickGame) continue;
            if (!TryReadGame(element, out var game, out error)) return false;
            if (!take(game)) break;
        }
        error = null;
        return true;
    }

    /// <summary>Whether an address marks the running app: it contains the app's identifier (case-sensitive).</summary>
    public static bool NamesApp(string text, string appIdentifier) => text.Contains(appIdentifier, StringComparison.Ordinal);

    /// <summary>Logs a file refused part-way as an error; always false, so a reader can return it.</summary>
    public static bool Refuse(Log? log, string address, string error)
    {
        log?.Error($"promotion file {Quote(address)}: {error}; the rest of the file is skipped");
        return false;
    }

    private static string Quote(string text)
    {
        var builder = new StringBuilder(text.Length + 2).Append('\'');
        foreach (var c in text.Length > 80 ? text[..80] + "…" : text)
            builder.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return builder.Append('\'').ToString();
    }
}
