/*
 * Feeds JSON text to AdInventoryReader.Parse and checks either the inventory it returns or the
 * error it throws. The sound cases read the shared AdsHost.Inventory or a small literal, and look
 * at units, creatives, video placements and the frequency cap. The damaged cases expect an
 * AdInventoryException whose first error matches to the letter, so the wording, the key order in
 * the lists and the line numbers are all part of what is tested. The file name given to Parse is
 * only a label for those messages; the content comes from the string.
 */
using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

/// <summary>
/// A change to a message, a key name or a permitted range in the reader has to be matched by the
/// rows here, since the errors are compared as whole strings.
/// </summary>
public class AdInventoryReaderTests
{
    [Fact]
    public void Reads_units_creatives_fill_patterns_and_video_placements()
    {
        var inv = AdInventoryReader.Parse(AdsHost.Inventory, "inv.json");
        // FindUnit may return null, and the null-forgiving mark means that a renamed id in the
        // shared inventory ends this test with a null reference, not with an assertion message.
        var alt = inv.FindUnit("inter-alt")!;
        Assert.Equal(AdFormat.Interstitial, alt.Format);
        // Fills takes the zero-based number of the request, so this pattern answers the first
        // request, leaves the second empty and answers the third.
        Assert.Equal([true, false, true], [alt.Fills(0), alt.Fills(1), alt.Fills(2)]);
        Assert.Equal(0.5, alt.Latency);
        // The failure text comes from the unit's "error" key, which the reader refuses when it is
        // an empty string.
        Assert.Equal("No fill", inv.FindUnit("inter-empty")!.FailureMessage);
        var reward = inv.FindUnit("reward-ok")!;
        // Only rewarded units may carry these values: a banner with a "duration" is among the
        // damaged rows below.
        Assert.Equal((3.0, 5.0, "coins"), (reward.VideoSeconds, reward.RewardAmount, reward.RewardType));
        var poster = inv.Creatives["poster"];
        Assert.Equal((AdCreativeKind.Picture, "ads/pictures/poster.png", "https://example.org/poster"), (poster.Kind, poster.PicturePath, poster.ClickAddress));
        // The file writes a colour as "#RRGGBB", so each channel arrives as one byte from two hex
        // digits.
        Assert.Equal(new AdColour(0xE8, 0x91, 0x2D), inv.Creatives["crane"].Background);
        Assert.True(inv.AcceptsVideoGameId("game-1"));
        Assert.False(inv.AcceptsVideoGameId("game-2"));
        Assert.Equal(2.0, inv.VideoPlacements["video"].SkipAfterSeconds);
        // A null skip time stands for a video that cannot be skipped; the overlay then shows a
        // Close control in place of Skip.
        Assert.Null(inv.VideoPlacements["rewardedVideo"].SkipAfterSeconds);
    }

    /// <summary>
    /// The first row leaves the cap out and gets the default of 1 ad in 180 seconds. The last row
    /// shows that zero seconds is accepted when zero ads are let through; with 1 ad the same zero
    /// is an error, as a damaged row below shows.
    /// </summary>
    [Theory]
    [InlineData("", 1, 180)]
    [InlineData(""" "frequencyCap": { "ads": 2, "playSeconds": 300 }, """, 2, 300)]
    [InlineData(""" "frequencyCap": { "ads": 0, "playSeconds": 0 }, """, 0, 0)]
    public void The_frequency_cap_is_one_ad_in_three_minutes_unless_the_file_says(string cap, int ads, double seconds)
    {
        // The fragment brings its own trailing comma, so an empty one still leaves a valid object:
        // the result is either just the empty "units" or the cap followed by "units".
        var inv = AdInventoryReader.Parse("{ " + cap + """ "units": {} }""", "inv.json");
        Assert.Equal(new FrequencyCap(ads, seconds), inv.FrequencyCap);
    }

    /// <summary>
    /// Leaving "reward" out is legal and gives HasReward false, whereas a reward with an amount of
    /// 0 is refused outright.
    /// </summary>
    [Fact]
    public void A_rewarded_unit_without_a_reward_offers_nothing()
    {
        // The creative is needed even though the test is about rewards: a unit without a "fill"
        // key counts as one that fills, and such a unit must name at least one creative.
        var inv = AdInventoryReader.Parse("""{ "creatives": { "c": { "kind": "procedural", "title": "T", "background": "#000000" } }, "units": { "r": { "format": "rewarded", "creatives": ["c"] } } }""", "inv.json");
        Assert.False(inv.FindUnit("r")!.HasReward);
        Assert.True(AdInventoryReader.Parse(AdsHost.Inventory, "inv.json").FindUnit("reward-ok")!.HasReward);
    }

    /// <summary>
    /// Strict JSON forbids both, so this pins the lenient reading that lets an inventory be edited
    /// by hand.
    /// </summary>
    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        // Three commas trail here: after the fill value, after the unit and after the "units"
        // object.
        var inv = AdInventoryReader.Parse("""
            // served by the stand-in
            { "units": { "u": { "format": "banner", "fill": false, }, }, }
            """, "inv.json");
        // A bare false stands for a pattern that does not fill, and it also frees the unit from
        // naming a creative.
        Assert.False(inv.FindUnit("u")!.Fills(0));
    }

    // Each damaged file gives this first error: file:line: $.path: what was expected.
    [Theory]
    [InlineData("""{ "unitz": {} }""", "i.json:1: $.unitz: unknown key 'unitz'; did you mean 'units'? (keys: defaultLatency, frequencyCap, creatives, units, video)")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false, "colour": 1 } } }""", "i.json:1: $.units.u.colour: unknown key 'colour' (keys: format, fill, error, latency, refresh, creatives, duration, reward)")]
    [InlineData("{ \"units\": {\n  \"u\": { \"format\": \"banner\", \"fill\": false },\n  \"u\": { \"format\": \"banner\", \"fill\": false } } }", "i.json:3: $.units.u: duplicate key 'u' (first given on line 2)")]
    [InlineData("""{ "units": { "u": { "format": "video", "fill": false } } }""", "i.json:1: $.units.u.format: expected an ad format (banner, native, interstitial, rewarded), got \"video\"")]
    [InlineData("""{ "units": { "u": { "format": "baner", "fill": false } } }""", "i.json:1: $.units.u.format: expected an ad format, got \"baner\"; did you mean 'banner'?")]
    [InlineData("""{ "units": { "u": { "fill": false } } }""", "i.json:1: $.units.u: missing \"format\": banner, native, interstitial or rewarded")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false, "latency": -1 } } }""", "i.json:1: $.units.u.latency: expected a number from 0 to 3600 seconds, got -1")]
    [InlineData("""{ "defaultLatency": 1e999 }""", "i.json:1: $.defaultLatency: expected a number from 0 to 3600 seconds, got 1e999")]
    [InlineData("""{ "creatives": { "dozer": { "kind": "procedural", "title": "t", "background": "#000000" } }, "units": { "u": { "format": "banner", "creatives": ["dozr"] } } }""", "i.json:1: $.units.u.creatives[0]: no creative named \"dozr\" in $.creatives; did you mean 'dozer'?")]
    [InlineData("""{ "units": { "u": { "format": "banner" } } }""", "i.json:1: $.units.u: a unit that fills needs at least one creative")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": [] } } }""", "i.json:1: $.units.u.fill: a fill pattern needs at least one entry")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": "yes" } } }""", "i.json:1: $.units.u.fill: expected true, false or an array of them, got the string \"yes\"")]
    [InlineData("""{ "units": { "u": { "format": "interstitial", "fill": false, "refresh": 30 } } }""", "i.json:1: $.units.u.refresh: only banner and native units refresh")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false, "duration": 3 } } }""", "i.json:1: $.units.u.duration: only a rewarded unit has a video length and a reward")]
    [InlineData("""{ "units": { "u": { "format": "rewarded", "fill": false, "duration": 0 } } }""", "i.json:1: $.units.u.duration: expected a video length above 0 seconds")]
    [InlineData("""{ "units": { "u": { "format": "rewarded", "fill": false, "reward": { "amount": -5, "type": "coins" } } } }""", "i.json:1: $.units.u.reward.amount: expected a number from 0 to 1000000000, got -5")]
    [InlineData("""{ "units": { "u": { "format": "rewarded", "fill": false, "reward": { "amount": 0, "type": "coins" } } } }""", "i.json:1: $.units.u.reward.amount: a reward is worth more than 0 (leave \"reward\" out where nothing is rewarded)")]
    [InlineData("""{ "units": { "u": { "format": "rewarded", "fill": false, "reward": { "amount": 5 } } } }""", "i.json:1: $.units.u.reward: missing \"type\": what the reward is, for example \"coins\"")]
    [InlineData("""{ "frequencyCap": 180 }""", "i.json:1: $.frequencyCap: expected a frequency cap { \"ads\": ..., \"playSeconds\": ... }, got the number 180")]
    [InlineData("""{ "frequencyCap": { "ads": 1.5, "playSeconds": 180 } }""", "i.json:1: $.frequencyCap.ads: expected a whole number from 0 to 100, got the number 1.5")]
    [InlineData("""{ "frequencyCap": { "ads": 1, "playSeconds": -3 } }""", "i.json:1: $.frequencyCap.playSeconds: expected a number from 0 to 3600 seconds, got -3")]
    [InlineData("""{ "frequencyCap": { "ads": 1, "playSeconds": 0 } }""", "i.json:1: $.frequencyCap.playSeconds: a cap that lets ads through counts over more than 0 seconds of play")]
    [InlineData("""{ "frequencyCap": { "ads": 1 } }""", "i.json:1: $.frequencyCap: missing \"playSeconds\": the seconds of play the cap counts over")]
    [InlineData("""{ "units": { "u": { "format": "banner", "fill": false, "error": "" } } }""", "i.json:1: $.units.u.error: expected a non-empty failure message, got an empty string")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "title": "t", "background": "orange" } } }""", "i.json:1: $.creatives.c.background: expected a colour \"#RRGGBB\", got \"orange\"")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "background": "#000000" } } }""", "i.json:1: $.creatives.c: a procedural creative needs a title")]
    [InlineData("""{ "creatives": { "c": { "kind": "picure" } } }""", "i.json:1: $.creatives.c.kind: expected a creative kind, got \"picure\"; did you mean 'picture'?")]
    [InlineData("""{ "creatives": { "c": { "kind": "picture", "picture": "../../etc/passwd" } } }""", "i.json:1: $.creatives.c.picture: expected a relative path inside content/ (no '..', no leading '/'), got \"../../etc/passwd\"")]
    [InlineData("""{ "creatives": { "c": { "kind": "picture", "picture": "/etc/passwd" } } }""", "i.json:1: $.creatives.c.picture: expected a relative path inside content/ (no '..', no leading '/'), got \"/etc/passwd\"")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "title": "t", "background": "#000000", "picture": "a.png" } } }""", "i.json:1: $.creatives.c.picture: only a picture creative has a picture")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "title": "t", "background": "#000000", "click": "javascript:alert(1)" } } }""", "i.json:1: $.creatives.c.click: expected an absolute http or https address with a host, got \"javascript:alert(1)\"")]
    [InlineData("""{ "creatives": { "c": { "kind": "procedural", "title": "t", "background": "#000000", "click": "https://user:pw@example.org/" } } }""", "i.json:1: $.creatives.c.click: expected an absolute http or https address with a host, got \"https://user:pw@example.org/\"")]
    [InlineData("""{ "creatives": { "": { "kind": "procedural", "title": "t", "background": "#000000" } } }""", "i.json:1: $.creatives['']: an id cannot be empty")]
    [InlineData("""{ "video": { "placements": { "video": { "fill": false, "duration": 4, "skipAfter": 4 } } } }""", "i.json:1: $.video.placements.video.skipAfter: expected less than the video length (4 s), got 4")]
    [InlineData("""{ "video": { "gameIds": [""] } }""", "i.json:1: $.video.gameIds[0]: expected a non-empty game id, got an empty string")]
    [InlineData("""{ "units": { """, "i.json:1: $.units: malformed JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.")]
    public void Bad_inventory_names_the_file_the_line_the_path_and_what_was_expected(string json, string expected)
    {
        // Damage of any tested kind, from a misspelt key to malformed JSON, must surface as this
        // one exception type; Assert.Throws does not accept a derived type either.
        var ex = Assert.Throws<AdInventoryException>(() => AdInventoryReader.Parse(json, "i.json"));
        Assert.Equal(expected, ex.Errors[0].ToString());
        // Only the start is compared, which leaves room for further errors after the first in the
        // same message.
        Assert.StartsWith(expected, ex.Message);
    }
}
