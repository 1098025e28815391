/*
 * Runs the promotion icon against a loopback server and checks what it shows, requests and logs. A
 * test sets up a PromoRig, serves a feed and its pictures, adds the icon's root and lets the rig
 * settle before it asserts. The position in the feed is the static PromoIcon2.pickGame, shared by
 * the icons, so the tests depend on its value at the start: 0 picks the first entry. Failure cases
 * come from FeedFailures and CrossPromoTests.
 */
using Groundwork.Game.Promo;
using Groundwork.Platform.Services;
using Groundwork.Platform.Tests.Net;
using static Groundwork.Game.Tests.Promo.Feeds;

namespace Groundwork.Game.Tests.Promo;

public class PromoIcon2Tests
{
    private const string App = PromoRig.AppId;

    /// <summary>
    /// Entry 2 carries selfLink, so passing App turns the middle game into this app while its
    /// neighbours stay ordinary.
    /// </summary>
    private static void ServeIcons(PromoRig rig, string path = AndroidIconPath, string selfLink = "com.example.game2")
    {
        rig.Serve(path, Games("3",
            Entry("1", "Game 1", "/i1.png", StoreLink("com.example.game1")),
            Entry("2", "Game 2", "/i2.png", StoreLink(selfLink)),
            Entry("3", "Game 3", "/i3.png", StoreLink("com.example.game3"))));
        for (var i = 1; i <= 3; i++) rig.Serve($"/i{i}.png", TestPictures.SmallPng());
    }

    /// <summary>
    /// Adds the root, not the icon's own node, because the canvas sits on the root. A caller that
    /// presets pickGame has to do so before this call.
    /// </summary>
    private static async Task<PromoIcon2> Started(PromoRig rig, PromoIcon2? icon = null)
    {
        icon ??= PromoPanels.Icon();
        rig.Add(icon.Root());
        await rig.Settle();
        return icon;
    }

    [Fact]
    public async Task Two_icons_share_the_counter_and_show_different_games()
    {
        await using var rig = new PromoRig();
        ServeIcons(rig);
        var first = PromoPanels.Icon("First");
        var second = PromoPanels.Icon("Second");
        rig.Add(first.Root());
        rig.Add(second.Root());
        await rig.Settle();

        // Sorted because the two icons load at the same time and either may take the first pick.
        Assert.Equal(["Game 1", "Game 2"], new[] { first.promoText, second.promoText }.Order());
        Assert.Equal(2, PromoIcon2.pickGame);
        Assert.Equal((1f, 1f), (first.Alpha(), second.Alpha()));
        // The interstitial has a counter of its own, which the icons' picks leave alone.
        Assert.Equal(0, CrossPromo.pickGame);
    }

    [Fact]
    public async Task A_tap_opens_the_store_page_hides_the_icon_at_once_and_it_comes_back_with_the_next_game()
    {
        await using var rig = new PromoRig();
        ServeIcons(rig);
        var icon = await Started(rig);
        Assert.Equal((1f, "Game 1"), (icon.Alpha(), icon.promoText));
        Assert.Equal("Png 1x1", icon.promoImage!.texture?.ToString());

        // The next two checks run before the rig settles again, so opening the page and hiding the
        // icon must both happen inside this call.
        icon.goPromoGame();

        Assert.Equal([StoreLink("com.example.game1")], rig.Opener.Opened);
        Assert.Equal(0f, icon.Alpha());
        await rig.Settle();
        Assert.Equal((1f, "Game 2"), (icon.Alpha(), icon.promoText));
        Assert.Equal("starting thumb setting : /i2.png", rig.Log[^1]);
    }

    [Fact]
    public async Task This_app_is_skipped_with_its_own_log_line()
    {
        await using var rig = new PromoRig();
        ServeIcons(rig, selfLink: App);
        // The counter is zero-based, so 1 points at Game 2, the entry that links to this app; the
        // icon then moves on to Game 3.
        PromoIcon2.pickGame = 1;

        var icon = await Started(rig);

        Assert.Equal(["tavro icon name matched", "starting thumb setting : /i3.png"], rig.Log);
        Assert.Equal("Game 3", icon.promoText);
    }

    [Theory]
    [InlineData(PlatformKind.Android, AndroidIconPath)]
    [InlineData(PlatformKind.Other, AndroidIconPath)]
    [InlineData(PlatformKind.IPhone, IosIconPath)]
    public async Task Each_platform_reads_its_feed(PlatformKind platform, string path)
    {
        await using var rig = new PromoRig(platform);
        ServeIcons(rig, path);

        var icon = await Started(rig);

        // The exact list also shows that the feed and the picture are fetched once each and that
        // no other platform's feed is tried.
        Assert.Equal([path, "/i1.png"], rig.Requests);
        Assert.Equal(1f, icon.Alpha());
    }

    [Theory]
    [InlineData("header declaring 16000x16000")]
    [InlineData("404")]
    [InlineData("not a picture")]
    public async Task Picture_that_does_not_complete_leaves_the_icon_hidden(string picture)
    {
        await using var rig = new PromoRig();
        ServeIcons(rig);
        switch (picture)
        {
            // Replaces the good picture served by ServeIcons with one whose header declares a huge
            // size.
            case "header declaring 16000x16000": rig.Serve("/i1.png", TestPictures.PngDeclaring(16000, 16000)); break;
            case "404": rig.Serve("/i1.png", x => x.RespondAsync(404, "Not Found", [])); break;
            default: rig.Serve("/i1.png", "<html>hello</html>"); break;
        }

        var icon = await Started(rig);

        Assert.Equal(0f, icon.Alpha());
        Assert.Null(icon.promoImage!.texture);
        // Lines starting with "download " are left out because their text depends on the case;
        // what remains shows that the icon did not go on to another game.
        Assert.Equal(["starting thumb setting : /i1.png"], rig.Log.Where(l => !l.StartsWith("download ", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(FeedFailures.Names), MemberType = typeof(FeedFailures))]
    public async Task Failed_feed_is_logged_and_the_icon_stays_hidden(string failure)
    {
        // Declared before the rig and therefore disposed after it, so it is still listening while
        // the rig shuts down.
        await using var outside = new LoopbackServer(x => x.RespondAsync(200, "OK", "leaked"u8.ToArray()));
        await using var rig = new PromoRig(options: FeedFailures.OptionsFor(failure));
        // The "404" case serves nothing and relies on the rig's answer for an unknown path.
        var expected = FeedFailures.Arrange(failure, rig, AndroidIconPath, outside);

        var icon = await Started(rig);

        var line = Assert.Single(rig.Log, l => l.StartsWith("Tavro icon ERROR: ", StringComparison.Ordinal));
        // A prefix match, since for XML errors Arrange returns just the start of the text.
        Assert.StartsWith("Tavro icon ERROR: " + expected, line);
        Assert.Equal(0f, icon.Alpha());
        // A feed that fails does not use up a pick, so the counter stays where it was.
        Assert.Equal(0, PromoIcon2.pickGame);
        await FeedFailures.AssertNoOutsideRequest(outside);
    }

    [Theory]
    [MemberData(nameof(CrossPromoTests.BadFeeds), MemberType = typeof(CrossPromoTests))]
    public async Task Malformed_entry_drops_the_feed_and_the_icon_stays_hidden(string feed, string error)
    {
        await using var rig = new PromoRig();
        rig.Serve(AndroidIconPath, feed);
        // Served so that a wrongly attempted picture download would succeed and appear in
        // Requests, which must hold the feed alone.
        rig.Serve("/a.png", TestPictures.SmallPng());

        var icon = await Started(rig);

        var line = Assert.Single(rig.Log);
        Assert.StartsWith($"promotion file '{rig.Url(AndroidIconPath)}': ", line);
        Assert.Contains(error, line);
        Assert.Equal([AndroidIconPath], rig.Requests);
        Assert.Equal(("", 0f), (icon.promoText, icon.Alpha()));
    }

    /// <summary>
    /// Skipping this app fetches the feed again, which could go on without end here. The limit is
    /// the number of games: with 2 entries there are two fetches, then a log line, and no picture
    /// is requested.
    /// </summary>
    [Fact]
    public async Task Feed_where_every_game_is_this_app_stops_after_one_rotation()
    {
        await using var rig = new PromoRig();
        rig.Serve(AndroidIconPath, Games("2", Entry("1", "a", "/a.png", StoreLink(App)), Entry("2", "b", "/b.png", StoreLink(App))));

        var icon = await Started(rig);

        Assert.Equal([AndroidIconPath, AndroidIconPath], rig.Requests);
        Assert.Equal("promotion icon: the last 2 picks were all this app; no more fetching until the next tap", rig.Log[^1]);
        Assert.Equal(0f, icon.Alpha());
    }
}
