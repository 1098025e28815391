/*
 * Tables of inputs and expected results for the two steps that build addresses: OnHost joins a
 * configured feed field to the host, and Resolve places a picture reference relative to the feed
 * that names it.
 */
using Groundwork.Game.Promo;

namespace Groundwork.Game.Tests.Promo;

public class PromoAddressTests
{
    /// <summary>
    /// The join leaves one slash whether both sides, one or neither bring it, and keeps the host's
    /// own path: /feeds/ stays in front of a field that starts with a slash.
    /// </summary>
    [Theory]
    [InlineData("content://promo", "/radededudevuvi/feed.xml", "content://promo/radededudevuvi/feed.xml")]
    [InlineData("http://127.0.0.1:8000/feeds/", "/radededudevuvi/feed.xml", "http://127.0.0.1:8000/feeds/radededudevuvi/feed.xml")]
    [InlineData("content://promo", "feed.xml", "content://promo/feed.xml")]
    [InlineData("content://promo", "https://cdn.example.org/feed.xml", "https://cdn.example.org/feed.xml")]
    [InlineData("content://promo", "ftp://example.org/feed.xml", "ftp://example.org/feed.xml")]
    public void Feed_field_is_a_path_on_the_host_unless_it_is_an_address(string host, string field, string expected)
    {
        Assert.Equal(expected, PromoAddress.OnHost(host, field));
    }

    /// <summary>
    /// Here a leading slash goes to the root, so /top.png drops /r/. A space stays unescaped, and
    /// an empty or absolute reference comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("content://promo/r/feed.xml", "thumbs/a.png", "content://promo/r/thumbs/a.png")]
    [InlineData("content://promo/r/feed.xml", "thumbs/a b.png", "content://promo/r/thumbs/a b.png")]
    [InlineData("http://127.0.0.1:5/r/feed.xml", "thumbs/a.png", "http://127.0.0.1:5/r/thumbs/a.png")]
    [InlineData("http://127.0.0.1:5/r/feed.xml", "/top.png", "http://127.0.0.1:5/top.png")]
    [InlineData("http://127.0.0.1:5/r/feed.xml", "https://cdn.example.org/a.png", "https://cdn.example.org/a.png")]
    [InlineData("http://127.0.0.1:5/r/feed.xml", "javascript:alert(1)", "javascript:alert(1)")]
    [InlineData("http://127.0.0.1:5/r/feed.xml", "", "")]
    public void Picture_address_is_resolved_against_the_feed_when_relative(string feed, string reference, string expected)
    {
        Assert.Equal(expected, PromoAddress.Resolve(feed, reference));
    }
}
