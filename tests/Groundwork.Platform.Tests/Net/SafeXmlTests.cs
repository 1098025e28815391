/*
 * Checks that SafeXml.TryParse turns malformed, oversized or DTD-bearing XML into a false result
 * with a readable reason, and well-formed text or bytes into a document. The malformed and
 * encoding cases are theory rows fed from static data. The external-reference tests build
 * documents that point at a local LoopbackServer and count its connections to show that parsing
 * fetched nothing. A companion test sends a resolving XmlReader at the same kind of server, so a
 * count that could never rise would be noticed.
 */
using System.Text;
using System.Xml;
using Groundwork.Platform.Net;

namespace Groundwork.Platform.Tests.Net;

public class SafeXmlTests
{
    /// <summary>
    /// Each level refers ten times to the one before, so lol9 would expand to 10^9 copies of a
    /// three-character text. The expected error is about the DTD itself, so the document is refused
    /// before any expansion.
    /// </summary>
    private const string BillionLaughs = """
        <?xml version="1.0"?>
        <!DOCTYPE lolz [
          <!ENTITY lol "lol">
          <!ENTITY lol1 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;">
          <!ENTITY lol2 "&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;">
          <!ENTITY lol3 "&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;">
          <!ENTITY lol4 "&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;">
          <!ENTITY lol5 "&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;">
          <!ENTITY lol6 "&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;">
          <!ENTITY lol7 "&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;">
          <!ENTITY lol8 "&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;">
          <!ENTITY lol9 "&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;">
        ]>
        <games><game id="1"><promoText>&lol9;</promoText></game></games>
        """;

    /// <summary>
    /// Opens every element before closing any, so the depth equals the element count. A start tag
    /// takes three characters: the 65th begins at position 193 and its name at 194, which is the
    /// position the nesting row expects.
    /// </summary>
    private static string Nested(int depth) =>
        string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));

    /// <summary>
    /// Each row holds a case name, the XML and a fragment of the error. Positions point at the
    /// element name: in "&lt;games&gt;&lt;game&gt;" the second '&lt;' is character 8, so the error
    /// says 9.
    /// </summary>
    public static TheoryData<string, string, string> Rejected => new()
    {
        { "unclosed element", "<games><game></games>", "The 'game' start tag on line 1 position 9 does not match the end tag of 'games'" },
        { "two roots", "<games/><games/>", "There are multiple root elements" },
        { "empty text", "", "Root element is missing" },
        { "entity expansion bomb", BillionLaughs, "DTD is prohibited" },
        { "internal entity", "<!DOCTYPE g [<!ENTITY t \"x\">]><g>&t;</g>", "DTD is prohibited" },
        { "undeclared entity", "<g>&t;</g>", "Reference to undeclared entity 't'" },
        { "65 nested elements", Nested(65), "elements nested deeper than 64 at line 1, position 194" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Rejects_bad_documents_with_a_located_reason(string name, string xml, string expected)
    {
        Assert.False(SafeXml.TryParse(xml, out var document, out var error), name);
        Assert.Null(document);
        Assert.StartsWith("XML error: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Character_cap_stops_a_large_document()
    {
        // With its tags this is 2,015 characters: accepted under the default options, refused with
        // a cap of 1,000. The error names the XmlReaderSettings property that carries the limit.
        var xml = $"<games>{new string('x', 2000)}</games>";

        Assert.True(SafeXml.TryParse(xml, out _, out _));
        Assert.False(SafeXml.TryParse(xml, out _, out var error, new SafeXmlOptions { MaxCharacters = 1000 }));
        Assert.Contains("MaxCharactersInDocument", error);
    }

    [Fact]
    public void Nesting_at_the_limit_is_accepted()
    {
        Assert.True(SafeXml.TryParse(Nested(64), out var document, out var error), error);
        // Descendants on a document includes the root, so 64 levels give 64 matches.
        Assert.Equal(64, document.Descendants("a").Count());
    }

    /// <summary>
    /// The latin-1 row writes ü and ß as the single bytes 0xFC and 0xDF. That sequence is not valid
    /// UTF-8, so the row passes only if the XML declaration is honoured.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "utf-8 with byte-order mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("<g>Grüße</g>")] },
        { "utf-8 without declaration", Encoding.UTF8.GetBytes("<g>Grüße</g>") },
        { "utf-16 with byte-order mark", [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes("<?xml version=\"1.0\" encoding=\"utf-16\"?><g>Grüße</g>")] },
        { "latin-1 declared", [.. Encoding.ASCII.GetBytes("<?xml version=\"1.0\" encoding=\"iso-8859-1\"?><g>Gr"), 0xFC, 0xDF, (byte)'e', .. Encoding.ASCII.GetBytes("</g>")] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Bytes_are_decoded_by_their_own_encoding(string name, byte[] xml)
    {
        Assert.True(SafeXml.TryParse(xml, out var document, out var error), $"{name}: {error}");
        Assert.Equal("Grüße", document.Root!.Value);
    }

    [Fact]
    public void Text_with_a_leading_byte_order_mark_parses()
    {
        // In a string the mark is an ordinary character before the root, where XML allows none, so
        // TryParse has to get past it.
        Assert.True(SafeXml.TryParse("\uFEFF<games/>", out var document, out var error), error);
        Assert.Equal("games", document.Root!.Name.LocalName);
    }

    public enum ExternalShape { GeneralEntity, ParameterEntity, ExternalDtd }

    /// <summary>
    /// A general entity is fetched only where the content refers to it, hence &amp;xxe; in the
    /// body. The parameter entity is used inside the DTD by %p;, and the external DTD by the
    /// DOCTYPE alone, so their bodies can stay empty.
    /// </summary>
    private static string ExternalDocument(ExternalShape shape, string url) => shape switch
    {
        ExternalShape.GeneralEntity => $"<!DOCTYPE games [<!ENTITY xxe SYSTEM \"{url}\">]><games><game>&xxe;</game></games>",
        ExternalShape.ParameterEntity => $"<!DOCTYPE games [<!ENTITY % p SYSTEM \"{url}\"> %p;]><games/>",
        _ => $"<!DOCTYPE games SYSTEM \"{url}\"><games/>",
    };

    [Theory]
    [InlineData(ExternalShape.GeneralEntity)]
    [InlineData(ExternalShape.ParameterEntity)]
    [InlineData(ExternalShape.ExternalDtd)]
    public async Task External_references_fetch_nothing(ExternalShape shape)
    {
        await using var trap = new LoopbackServer(x => x.RespondAsync(200, "OK", "<!ENTITY leaked 'x'>"u8.ToArray()));
        var xml = ExternalDocument(shape, trap.Url("/xxe"));

        Assert.False(SafeXml.TryParse(xml, out _, out var error));
        // Strings and bytes take different overloads; both run before the connections are counted.
        Assert.False(SafeXml.TryParse(Encoding.UTF8.GetBytes(xml), out _, out _));

        Assert.Contains("DTD is prohibited", error);
        // The probe makes a connection of its own after both parses. A count of 1 therefore shows
        // that the server was listening and that neither parse reached it.
        await trap.ProbeAsync();
        Assert.Equal(1, trap.Connections); // the probe alone
    }

    // Shows the trap above can fail: a reader that resolves external entities is seen at once.
    [Fact]
    public async Task Trap_sees_a_reader_that_resolves_external_entities()
    {
        await using var trap = new LoopbackServer(x => x.RespondAsync(200, "OK", "leaked"u8.ToArray()));
        var xml = ExternalDocument(ExternalShape.GeneralEntity, trap.Url("/xxe"));
        // Both settings are needed: Parse makes the reader accept the DOCTYPE, and the resolver
        // turns the SYSTEM URL into a request.
        var unsafeSettings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = new XmlUrlResolver() };

        await Task.Run(() =>
        {
            using var reader = XmlReader.Create(new StringReader(xml), unsafeSettings);
            // The entity is opened when reading reaches its reference, so the document must be
            // read through, not just opened.
            while (reader.Read()) { }
        });

        await trap.ProbeAsync();
        // One connection from the reader and one from the probe.
        Assert.Equal(2, trap.Connections);
        Assert.Contains("/xxe", trap.Paths);
    }
}
