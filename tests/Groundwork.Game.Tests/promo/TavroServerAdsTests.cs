/*
 * Checks how the ads switch turns a settings file into its on or off value. A typical test puts
 * the file on the rig's loopback server, adds a switch built by NewSwitch and lets Settle finish
 * the download before looking at the switch, the log or the requested paths. The file must be
 * served and the switch's fields set before the node is added, because adding it starts the
 * download. Other tests cover failed downloads, the choice of address by platform and a second
 * switch arriving with a later scene.
 */
using Groundwork.Game.Promo;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.Platform.Tests.Net;
using static Groundwork.Game.Tests.Promo.Feeds;

namespace Groundwork.Game.Tests.Promo;

public class TavroServerAdsTests
{
    private const string App = PromoRig.AppId;
    private const string Other = PromoRig.OtherApp;

    /// <summary>
    /// The node is returned outside any scene, so the starting value is in place before the switch
    /// begins to load its file.
    /// </summary>
    private static TavroServerAds NewSwitch(bool adsEnabling = false, string name = "TavroServerAds")
    {
        var ads = new Node(name).AddComponent<TavroServerAds>();
        ads.adsEnabling = adsEnabling;
        return ads;
    }

    [Fact]
    public async Task Other_game_then_this_game_switched_off_logs_the_walk()
    {
        await using var rig = new PromoRig();
        rig.Serve(SettingsPath, Games("3", AdsEntry("1", Other, "true"), AdsEntry("2", App, "false")));
        var ads = NewSwitch(adsEnabling: true);

        var lines = await rig.LinesDuring(async () =>
        {
            rig.Add(ads.Node);
            await rig.Settle();
        });

        // The number logged is the switch's own counter. Entry 1 belongs to another game and turns
        // ads on as the default; entry 2 names this game and its text "false" turns them off
        // again.
        Assert.Equal(["id : 1", "finding next game id", "game not found so enablind default ads true", "id : 2", "Bundle Identifier matched"], lines);
        Assert.False(ads.adsEnabling);
        Assert.Equal(("false", App), (ads.adsValue, ads.promoText));
    }

    /// <summary>
    /// The counter starts at 1 and goes up with each entry until it reaches the count; an entry is
    /// examined only if its id equals the counter. With ids 2, 1 the counter reads 1, 2, so neither
    /// matches and the switch stays as it was. With a count of 1 it stays at 1, so a second entry
    /// with id 1 is examined too. Another game's entry switches ads on, this game's entry decides
    /// by its text, and an unreadable entry ends the walk with the value reached so far.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Files => new()
    {
        // name, file, adsEnabling before, after
        { "only the exact text false switches off", Games("3", AdsEntry("1", App, "False")), false, true },
        { "empty text switches on", Games("3", AdsEntry("1", App, "")), false, true },
        { "this game's entry switched on", Games("3", AdsEntry("1", App, "true")), false, true },
        { "entries out of order are never examined", Games("3", AdsEntry("2", App, "false"), AdsEntry("1", Other, "true")), false, false },
        { "no entry of this game, another examined", Games("3", AdsEntry("1", Other, "false")), false, true },
        { "identifier inside a longer bundle id matches", Games("3", AdsEntry("1", "store:" + App + ".full", "false")), true, false },
        { "no count: the default 3 stops the counter", Games(null, AdsEntry("1", Other, "x"), AdsEntry("2", Other, "x"), AdsEntry("3", Other, "x"), AdsEntry("3", App, "false")), true, false },
        { "counter stops at count: later entries compare with it", Games("1", AdsEntry("1", Other, "x"), AdsEntry("1", App, "false")), true, false },
        { "id that is not a 16-bit integer stops there", Games("3", AdsEntry("70000", App, "false"), AdsEntry("2", App, "false")), false, false },
        { "missing id stops there", Games("3", "<game><bundleId>x</bundleId></game>", AdsEntry("2", App, "false")), false, false },
        { "examined entry without bundleId stops there", Games("3", AdsEntry("1", null, "false"), AdsEntry("2", App, "false")), false, false },
        { "this game's entry without adsEnabled keeps what was reached", Games("3", AdsEntry("1", Other, "x"), AdsEntry("2", App, null)), false, true },
        { "count that is not a 16-bit integer stops before any entry", Games("three", AdsEntry("1", App, "false")), true, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task File_sets_the_switch(string name, string file, bool before, bool after)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        await using var rig = new PromoRig();
        rig.Serve(SettingsPath, file);
        var ads = NewSwitch(before);

        rig.Add(ads.Node);
        await rig.Settle();

        Assert.Equal(after, ads.adsEnabling);
    }

    [Theory]
    [InlineData("70000", "game at line 3, position 2: id '70000' is not a whole number from -32768 to 32767")]
    [InlineData("1.0", "game at line 3, position 2: id '1.0' is not a whole number from -32768 to 32767")]
    [InlineData(null, "game at line 3, position 2 has no id")]
    public async Task Bad_entry_is_logged_with_its_place(string? id, string error)
    {
        await using var rig = new PromoRig();
        var attribute = id is null ? "" : $" id=\"{id}\"";
        rig.Serve(SettingsPath, $"<games>\n<count id=\"3\"/>\n<game{attribute}><bundleId>{App}</bundleId></game></games>");

        rig.Add(NewSwitch().Node);
        await rig.Settle();

        // The counter is logged before the id is read, so "id : 1" appears even when the entry has
        // a bad id or none.
        Assert.Equal(["id : 1", $"promotion file '{rig.Url(SettingsPath)}': {error}; the rest of the file is skipped"], rig.Log);
    }

    [Theory]
    [MemberData(nameof(FeedFailures.Names), MemberType = typeof(FeedFailures))]
    public async Task Failed_file_is_logged_and_changes_nothing(string failure)
    {
        // A second server that must receive no request, whichever failure is arranged; its reply
        // would be recognisable if it were fetched.
        await using var outside = new LoopbackServer(x => x.RespondAsync(200, "OK", "leaked"u8.ToArray()));
        await using var rig = new PromoRig(options: FeedFailures.OptionsFor(failure));
        // Arrange sets up the failure on the rig and returns the start of the message it should
        // cause.
        var expected = FeedFailures.Arrange(failure, rig, SettingsPath, outside);
        var ads = NewSwitch(adsEnabling: true);

        rig.Add(ads.Node);
        await rig.Settle();

        var line = Assert.Single(rig.Log, l => l.StartsWith("Tavro icon ERROR: ", StringComparison.Ordinal));
        Assert.StartsWith("Tavro icon ERROR: " + expected, line);
        Assert.True(ads.adsEnabling);
        Assert.Equal(0, TavroServerAds.pickGame);
        // No counter line means that the walk over the entries did not begin.
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("id : ", StringComparison.Ordinal));
        await FeedFailures.AssertNoOutsideRequest(outside);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "/android.xml")]
    [InlineData(PlatformKind.IPhone, "/ios.xml")]
    [InlineData(PlatformKind.Other, "/web.xml")]
    public async Task Address_is_chosen_by_platform(PlatformKind platform, string expected)
    {
        await using var rig = new PromoRig(platform);
        var ads = NewSwitch();
        // The addresses are written in different forms: with a leading slash, without one, and in
        // full. Each must lead to the same server. Nothing is served there, so the answer is 404,
        // but the request is recorded all the same, and the single path shows that the other
        // platforms' files are not asked for.
        ads.crossPromoXMLUrlAndroid = "/android.xml";
        ads.crossPromoXMLUrlIOS = "ios.xml";
        ads.crossPromoXMLUrlWeb = rig.Url("/web.xml");

        rig.Add(ads.Node);
        await rig.Settle();

        Assert.Equal([expected], rig.Requests);
    }

    [Fact]
    public async Task Second_switch_in_a_later_scene_removes_itself_and_the_first_keeps_its_value()
    {
        await using var rig = new PromoRig();
        rig.Serve(SettingsPath, Games("3", AdsEntry("1", App, "false")));
        var first = NewSwitch(adsEnabling: true);
        rig.Add(first.Node);
        await rig.Settle();
        var scenes = new CodeSceneSource();
        // The later switch starts with the opposite value and its own name, so a takeover would
        // show in the value and a leftover node could be found by name.
        scenes.Add("Later", roots => roots.Add(NewSwitch(adsEnabling: true, name: "LaterSwitch").Node));
        rig.Engine.Scenes.Source = scenes;

        rig.Engine.Scenes.LoadSceneNow("Later");
        await rig.Settle();

        Assert.Same(first, TavroServerAds.Instance);
        Assert.False(first.adsEnabling);
        Assert.Null(rig.Engine.Scenes.FindByName("LaterSwitch"));
        // A single request shows that the second switch removed itself without loading the file
        // again.
        Assert.Equal([SettingsPath], rig.Requests);
        Assert.False(first.IsDestroyed);
    }
}
