using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Groundwork.Platform.Net;

/// <summary>
/// The few look-ups feeds need: elements by a slash path of plain names ("games/game",
/// "/ads/app"), an attribute's text, a child element's text. Names are case-sensitive and
/// carry no namespace; results come in document order.
/// </summary>
public static class XmlSelect
{
    /// <summary>From a document the first step names the root element; a leading '/' changes nothing.</summary>
    public static IReadOnlyList<XElement> SelectElements(this XDocument document, string path)
    {
        var steps = ParsePath(path);
        var root = document.Root;
        if (root is null || root.Name != steps[0]) return [];
        return Walk([root], steps, 1);
    }

    /// <summary>Steps go down from <paramref name="element"/>'s children; a leading '/' starts at its document instead.</summary>
    public static IReadOnlyList<XElement> SelectElements(this XElement element, string path)
    {
        if (path.StartsWith('/'))
            return element.Document is { } document ? document.SelectElements(path) : [];
        return Walk([element], ParsePath(path), 0);
    }

    /// <summary>The attribute's value, or null when the element has no such attribute.</summary>
    public static string? AttributeText(this XElement element, string name) => element.Attribute(name)?.Value;

    /// <summary>The whole text of the first child element with this name, unchanged; null when there is none.</summary>
    public static string? ChildText(this XElement element, string name) => element.Element(name)?.Value;

    /// <summary>Reads the attribute as a decimal 16-bit signed integer; false when missing or not one.</summary>
    public static bool TryReadInt16Attribute(this XElement element, string name, out short value)
    {
        value = 0;
        var text = element.AttributeText(name);
        return text is not null && short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>"line L, position P" of a node parsed by <see cref="SafeXml"/>, for error texts.</summary>
    public static string Location(this XObject node) =>
        node is IXmlLineInfo info && info.HasLineInfo()
            ? $"line {info.LineNumber}, position {info.LinePosition}"
            : "an unknown position";

    private static List<XElement> Walk(List<XElement> current, XName[] steps, int first)
    {
        for (var i = first; i < steps.Length; i++)
        {
            var next = new List<XElement>();
            foreach (var parent in current) next.AddRange(parent.Elements(steps[i]));
            current = next;
        }
        return current;
    }

    private static XName[] ParsePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var body = path.StartsWith('/') ? path[1..] : path;
        var parts = body.Split('/');
        var steps = new XName[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            try
            {
                steps[i] = XName.Get(XmlConvert.VerifyNCName(parts[i]));
            }
            catch (Exception e) when (e is XmlException or ArgumentException)
            {
                throw new ArgumentException($"XML path {DisplayText.Quote(path)} must be element names separated by '/'", nameof(path), e);
            }
        }
        return steps;
    }
}
