using System.Diagnostics.CodeAnalysis;
using System.Xml;
using System.Xml.Linq;

namespace Groundwork.Platform.Net;

/// <summary>
/// Parses outside XML (feeds, settings files) without DTDs, entity expansion or external
/// fetches, with a size and depth cap. XDocument.Parse would expand entities up to 10 million
/// characters and resolve external ones; this never does.
/// </summary>
public static class SafeXml
{
    private static readonly SafeXmlOptions Defaults = new();

    public static bool TryParse(string xml, [NotNullWhen(true)] out XDocument? document,
        [NotNullWhen(false)] out string? error, SafeXmlOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(xml);
        // A byte-order mark decoded into the text is not markup; the reader would reject it.
        var text = xml.StartsWith('\uFEFF') ? xml[1..] : xml;
        return TryParse(settings => XmlReader.Create(new StringReader(text), settings),
            out document, out error, out _, options ?? Defaults);
    }

    /// <summary>Parses encoded XML; the encoding comes from its byte-order mark or declaration (UTF-8 when neither).</summary>
    public static bool TryParse(byte[] xml, [NotNullWhen(true)] out XDocument? document,
        [NotNullWhen(false)] out string? error, SafeXmlOptions? options = null) =>
        TryParse(xml, out document, out error, out _, options);

    /// <param name="errorLine">The line of the error (0: not known).</param>
    public static bool TryParse(byte[] xml, [NotNullWhen(true)] out XDocument? document,
        [NotNullWhen(false)] out string? error, out int errorLine, SafeXmlOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(xml);
        return TryParse(settings => XmlReader.Create(new MemoryStream(xml, writable: false), settings),
            out document, out error, out errorLine, options ?? Defaults);
    }

    private static bool TryParse(Func<XmlReaderSettings, XmlReader> open, out XDocument? document,
        out string? error, out int errorLine, SafeXmlOptions options)
    {
        document = null;
        errorLine = 0;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = options.MaxCharacters,
            CloseInput = true,
        };
        try
        {
            // First pass checks nesting before any tree is built.
            using (var reader = open(settings))
            {
                while (reader.Read())
                {
                    if (reader.NodeType == XmlNodeType.Element && reader.Depth >= options.MaxDepth)
                    {
                        error = $"XML error: elements nested deeper than {options.MaxDepth} at {Where(reader)}";
                        errorLine = (reader as IXmlLineInfo)?.LineNumber ?? 0;
                        return false;
                    }
                }
            }
            using (var reader = open(settings))
            {
                // Element texts are taken unchanged, whitespace-only ones included.
                document = XDocument.Load(reader, LoadOptions.PreserveWhitespace | LoadOptions.SetLineInfo);
            }
            error = null;
            return true;
        }
        catch (XmlException e)
        {
            error = $"XML error: {e.Message}";
            errorLine = e.LineNumber;
            return false;
        }
    }

    private static string Where(XmlReader reader) =>
        reader is IXmlLineInfo info && info.HasLineInfo()
            ? $"line {info.LineNumber}, position {info.LinePosition}"
            : "an unknown position";
}
