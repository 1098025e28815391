/*
 * Checks the XML helpers that select elements by a slash-separated path and read attributes, child
 * texts, 16-bit numbers and source positions. The tests share one feed, which each parses afresh
 * through SafeXml, so no test can change another's document. The feed holds traps for a loose
 * match: a Game beside the game elements, a promoText nested one level too deep, and a text made
 * only of spaces.
 */
using System.Xml.Linq;
using Groundwork.Platform.Net;

namespace Groundwork.Platform.Tests.Net;

public class XmlSelectTests
{
    // The promotion feed shape, with the ads-switch elements, an unknown element and odd texts.
    private const string Feed = """
        <games>
          <count id="2"/>
          <count id="3"/>
          <game id="1">
            <promoText>  Tower Crane Pro  </promoText>
            <thumbURL>https://promo.example/t1.png</thumbURL>
            <Link>https://store.example/app?id=com.example.crane</Link>
            <bundleId>com.example.crane</bundleId>
            <adsEnabled>false</adsEnabled>
            <extra><promoText>nested, not a child</promoText></extra>
          </game>
          <game id="x"><promoText>Bad <b>id</b></promoText><adsEnabled>   </adsEnabled></game>
          <Game id="9"/>
        </games>
        """;

    /// <summary>
    /// Fails the calling test with the parser's own message if the XML does not parse.
    /// </summary>
    private static XDocument Parse(string xml)
    {
        Assert.True(SafeXml.TryParse(xml, out var document, out var error), error);
        return document;
    }

    [Theory]
    [InlineData("games/count", 2)]
    [InlineData("/games/count", 2)]
    [InlineData("games/game", 2)] // names are case-sensitive: <Game> is not a game
    [InlineData("games/game/promoText", 2)]
    [InlineData("games/Game", 1)]
    [InlineData("games", 1)]
    [InlineData("ads/app", 0)] // another root
    [InlineData("games/game/adsEnabled/none", 0)]
    public void Selects_elements_by_path_in_document_order(string path, int count)
    {
        var selected = Parse(Feed).SelectElements(path);

        Assert.Equal(count, selected.Count);
        // The last path segment names the selected elements. For the rows that expect none this
        // check passes trivially, so the count above carries them.
        Assert.All(selected, e => Assert.Equal(path.Split('/')[^1], e.Name.LocalName));
    }

    [Fact]
    public void Reads_attributes_and_child_texts_unchanged()
    {
        var games = Parse(Feed).SelectElements("games/game");
        var counts = Parse(Feed).SelectElements("games/count");

        Assert.Equal(["2", "3"], counts.Select(c => c.AttributeText("id")));
        Assert.Equal("  Tower Crane Pro  ", games[0].ChildText("promoText"));
        Assert.Equal("https://store.example/app?id=com.example.crane", games[0].ChildText("Link"));
        Assert.Equal("false", games[0].ChildText("adsEnabled"));
        Assert.Equal("Bad id", games[1].ChildText("promoText")); // the whole text content
        Assert.Equal("   ", games[1].ChildText("adsEnabled"));
        Assert.Null(games[1].ChildText("Link"));
        Assert.Null(games[0].AttributeText("count"));
        // The first game is on the feed's fourth line; two spaces and '<' put its name at position
        // 4.
        Assert.Equal("line 4, position 4", games[0].Location());
    }

    [Fact]
    public void Relative_paths_start_below_an_element_and_absolute_ones_at_its_document()
    {
        var game = Parse(Feed).SelectElements("games/game")[0];

        // A relative path does not repeat the element's own name: its first segment already names
        // a child. On a document the first segment names the root.
        Assert.Equal("nested, not a child", Assert.Single(game.SelectElements("extra/promoText")).Value);
        Assert.Equal(2, game.SelectElements("/games/count").Count);
    }

    /// <summary>
    /// The rows sit on both ends of the short range, and 32768 is one too many. Surrounding spaces
    /// are accepted; fractions and hex are not. On failure the value is 0.
    /// </summary>
    [Theory]
    [InlineData("3", true, 3)]
    [InlineData("-2", true, -2)]
    [InlineData("32767", true, 32767)]
    [InlineData("-32768", true, -32768)]
    [InlineData(" 7 ", true, 7)]
    [InlineData("32768", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("0x10", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void Reads_16_bit_attributes(string? text, bool ok, short expected)
    {
        var element = new XElement("game");
        // A null row leaves the attribute out altogether, while an empty row sets it to an empty
        // text; both must fail to read.
        if (text is not null) element.SetAttributeValue("id", text);

        Assert.Equal(ok, element.TryReadInt16Attribute("id", out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// An empty segment, from a doubled or trailing slash, is refused just like XPath syntax. Only
    /// a single leading slash is allowed, and a name must follow it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("games//game")]
    [InlineData("games/game/")]
    [InlineData("games/*")]
    [InlineData("games/@id")]
    [InlineData("games/game[1]")]
    public void Rejects_paths_that_are_not_plain_names(string path)
    {
        var document = Parse(Feed);

        // The result is not enumerated here, so the path has to be checked during the call itself.
        var thrown = Assert.Throws<ArgumentException>(() => document.SelectElements(path));
        Assert.Contains("must be element names separated by '/'", thrown.Message);
    }
}
