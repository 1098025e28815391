using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

public class AdInventoryReaderTests
{
    [Fact]
    public void Reads_units_creatives_fill_patterns_and_video_placements()
    {
        var inv = AdInventoryReader.Parse(AdsHost.Inventory, "inv.json");
        var alt = inv.FindUnit("inter-alt")!;
        Assert.Equal(AdFormat.Interstitial, alt.Format);
        Assert.Equal([true, false, true], [alt.Fills(0), alt.Fills(1), alt.Fills(2)]);
        Assert.Equal(0.5, alt.Latency);
        Assert.Equal("No fill", inv.FindUnit("inter-empty")!.FailureMessage);
        var reward = inv.FindUnit("reward-ok")!;
        Assert.Equal((3.0, 5.0, "coins"), (reward.VideoSeconds, reward.RewardAmount, reward.RewardType));
        var poster = inv.Creatives["poster"];
        Assert.Equal((AdCreativeKind.Picture, "ads/pictures/poster.png", "https://example.org/poster"), (poster.Kind, poster.PicturePath, poster.ClickAddress));
        Assert.Equal(new AdColour(0xE8, 0x91, 0x2D), inv.Creatives["crane"].Background);
        Assert.True(inv.AcceptsVideoGameId("game-1"));
        Assert.False(inv.AcceptsVideoGameId("game-2"));
        Assert.Equal(2.0, inv.VideoPlacements["video"].SkipAfterSeconds);
        Assert.Null(inv.VideoPlacements["rewardedVideo"].SkipAfterSeconds);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        var inv = AdInventoryReader.Parse("""
            // served by the stand-in
            { "units": { "u": { "format": "banner", "fill": false, }, }, }
            """, "inv.json");
        Assert.False(inv.FindUnit("u")!.Fills(0));
    }

    [Theory]
    [InlineData("""{ "unitz": {} }""", "unitz")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false, "colour": 1 } } }""", "colour")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false }, "u": { "format": "banner", "fill": false } } }""", "$.units")]
    [InlineData("""{ "units": { "u": { "format": "video", "fill": false } } }""", "$.units['u'].format: expected banner, native, interstitial or rewarded, found \"video\"")]
    [InlineData("""{ "units": { "u": { "fill": false } } }""", "$.units['u'].format: missing")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false, "latency": -1 } } }""", "$.units['u'].latency: expected seconds from 0 to 3600, found -1")]
    [InlineData("""{ "defaultLatency": 1e999 }""", "$.defaultLatency")]
    [InlineData("""{ "units": { "u": { "format": "banner", "creatives": ["nope"] } } }""", "$.units['u'].creatives[0]: no creative named \"nope\"")]
    [InlineData("""{ "units": { "u": { "format": "banner" } } }""", "$.units['u'].creatives: a unit that fills needs at least one creative")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": [] } } }""", "a fill pattern needs at least one entry")]
    [InlineData("""{ "units": { "u": { "format": "interstitial", "fill": false, "refresh": 30 } } }""", "$.units['u'].refresh: only banner and native units refresh")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false, "duration": 3 } } }""", "$.units['u'].duration: only a rewarded unit")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "title": "t", "background": "orange" } } }""", "$.creatives['c'].background: expected a colour \"#RRGGBB\", found \"orange\"")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "background": "#000000" } } }""", "$.creatives['c'].title: missing")]
    [InlineData("""{ "creatives": { "c": { "kind": "picture", "picture": "../../etc/passwd" } } }""", "$.creatives['c'].picture: expected a relative path inside content/")]
    [InlineData("""{ "creatives": { "c": { "kind": "picture", "picture": "/etc/passwd" } } }""", "$.creatives['c'].picture: expected a relative path inside content/")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "title": "t", "background": "#000000", "click": "javascript:alert(1)" } } }""", "$.creatives['c'].click: expected an absolute http or https address")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "title": "t", "background": "#000000", "click": "https://user:pw@example.org/" } } }""", "$.creatives['c'].click")]
    [InlineData("""{ "video": { "placements": { "video": { "fill": false, "duration": 4, "skipAfter": 4 } } } }""", "$.video.placements['video'].skipAfter: expected less than the video length")]
    [InlineData("""{ "video": { "gameIds": [""] } }""", "$.video.gameIds[0]: expected a non-empty game id")]
    [InlineData("""{ "units": { """, "line 1")]
    public void Bad_inventory_is_an_error_naming_the_file_and_the_place(string json, string expected)
    {
        var ex = Assert.Throws<AdInventoryException>(() => AdInventoryReader.Parse(json, "content/ads/inventory.json"));
        Assert.StartsWith("content/ads/inventory.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Missing_file_is_an_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "groundwork-no-such-inventory-" + Guid.NewGuid() + ".json");
        var ex = Assert.Throws<AdInventoryException>(() => AdInventoryReader.Load(path));
        Assert.StartsWith(path + ": cannot be read", ex.Message);
    }
}
