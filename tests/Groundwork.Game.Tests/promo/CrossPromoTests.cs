/*
 * Feeds an interstitial promotion panel from a local server and checks which game it offers, when
 * it may show and what it logs. A panel fetches the feed when its node joins the host, picks the
 * entry at the shared static counter pickGame, then downloads that entry's picture. Showing is a
 * separate call that uses the finished download, and closing or tapping fetches again. Settle
 * waits for the pending downloads, so tests call it before reading a result. Cases that need game
 * 2 in the rotation pass a foreign link, because by default game 2 is this app.
 */
using Groundwork.Game.Promo;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tests.Net;
using Groundwork.Platform.Ui;
using static Groundwork.Game.Tests.Promo.Feeds;

namespace Groundwork.Game.Tests.Promo;

public class CrossPromoTests
{
    private const string App = PromoRig.AppId;

    /// <summary>A feed of three games whose pictures are served as /g1.png, /g2.png, /g3.png.</summary>
    private static void ServeRotation(PromoRig rig, string? count = "3", string selfLink = App, int games = 3)
    {
        var entries = new List<string>();
        for (var i = 1; i <= games; i++)
        {
            var link = i == 2 ? StoreLink(selfLink) : StoreLink("com.example.game" + i);
            entries.Add(Entry(i.ToString(), "Game " + i, $"/g{i}.png", link));
            rig.Serve($"/g{i}.png", TestPictures.SmallPng());
        }
        rig.Serve(InterstitialPath, Games(count, [.. entries]));
    }

    /// <summary>
    /// Adding the root is what starts the first fetch, so a panel returned from here has already
    /// used up one pick.
    /// </summary>
    private static async Task<CrossPromo> Started(PromoRig rig, CrossPromo? promo = null)
    {
        promo ??= PromoPanels.Interstitial();
        rig.Add(promo.Root());
        await rig.Settle();
        return promo;
    }

    /// <summary>
    /// In the first row the counter goes 1, then 2 which is skipped for 3, then round to 1, then
    /// again past 2 to 3. In the last row the feed holds four games, but without a count the
    /// rotation wraps after 3 and Game 4 is not reached.
    /// </summary>
    public static TheoryData<string, string?, string, int, string[]> Rotations => new()
    {
        // name, count, link of game 2, games in the feed, titles picked by four fetches
        { "game 2 is this app", "3", App, 3, ["Game 1", "Game 3", "Game 1", "Game 3"] },
        { "a longer identifier holding this app's is skipped too", "3", App + ".deluxe", 3, ["Game 1", "Game 3", "Game 1", "Game 3"] },
        { "no count: the rotation is 3 long", null, "com.example.other", 4, ["Game 1", "Game 2", "Game 3", "Game 1"] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public async Task Successive_fetches_walk_the_rotation_and_skip_this_app(string name, string? count, string selfLink, int games, string[] titles)
    {
        // The name only labels the case in the test report.
        _ = name;
        await using var rig = new PromoRig();
        ServeRotation(rig, count, selfLink, games);
        var promo = await Started(rig);
        // The first title comes from the fetch at start, so the loop asks for one fewer than the
        // number of titles.
        var picked = new List<string> { promo.promoText };
        for (var i = 1; i < titles.Length; i++)
        {
            promo.requestTavroAds();
            await rig.Settle();
            picked.Add(promo.promoText);
        }

        Assert.Equal(titles, picked);
        Assert.True(promo.network);
        // Four fetches meet game 2 twice if it is skipped, and each skip logs one line. An
        // identifier that merely contains this app's counts as a match too.
        Assert.Equal(selfLink == App || selfLink.Contains(App) ? 2 : 0, rig.Log.Count(l => l == "name matched intersitial"));
    }

    [Fact]
    public async Task Title_changes_when_the_picture_starts_and_the_picture_only_on_the_next_show()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig);
        // Holds back the answer for the first picture, so that the state between title and
        // finished picture can be observed.
        var release = new TaskCompletionSource();
        rig.Serve("/g1.png", async x =>
        {
            // Waiting with the server's stopping token lets the rig shut down even if the test
            // fails before the release.
            await release.Task.WaitAsync(x.Stopping);
            await x.RespondAsync(200, "OK", TestPictures.SmallPng());
        });
        var promo = PromoPanels.Interstitial();
        rig.Add(promo.Root());
        // Settle would wait for the held picture, so this loop steps frames itself and awaits only
        // the feed download, until the picture's request exists. The limit of 100 turns a request
        // that does not come into a failure instead of a hang.
        for (var i = 0; i < 100 && promo.www is null; i++)
        {
            rig.Host.Frame();
            await Task.WhenAll(rig.Downloads.All.Where(d => d.Url.EndsWith(".xml")).Select(d => d.WhenDone));
        }

        Assert.Equal("Game 1", promo.txtTitle!.text);
        Assert.False(promo.www!.IsDone);
        // While the picture is still loading, a show is refused with a log line and the panel
        // stays hidden.
        var lines = rig.LinesDuring(promo.showTavroAds);
        Assert.Equal(["no ads available"], lines);
        Assert.False(promo.IsShown());

        release.SetResult();
        await rig.Settle();
        // The picture has arrived but is not in the widget yet; the show call puts it there, while
        // the title was set before.
        Assert.Null(promo.imgPromo512!.texture);
        promo.showTavroAds();
        Assert.True(promo.IsShown());
        Assert.Equal("Png 1x1", promo.imgPromo512.texture?.ToString());
    }

    [Fact]
    public async Task Closed_panel_stays_hidden_until_the_next_show_which_offers_the_next_game()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig, selfLink: "com.example.game2");
        var promo = await Started(rig);
        promo.showTavroAds();
        Assert.True(promo.IsShown());

        promo.closePromoGame();
        Assert.False(promo.IsShown());
        await rig.Settle();
        // 30 more frames give a panel that reopened by itself time to be noticed.
        rig.Host.Frames(30);

        Assert.False(promo.IsShown());
        // Closing has already fetched the next game, so title and text say Game 2 while the panel
        // is still hidden.
        Assert.Equal(("Game 2", "Game 2"), (promo.promoText, promo.txtTitle!.text));
        promo.showTavroAds();
        Assert.True(promo.IsShown());
    }

    [Fact]
    public async Task The_panel_shares_the_full_screen_cap_with_the_networks_on_the_clock_of_play()
    {
        await using var rig = new PromoRig();
        // The cap allows one full-screen ad per 180 s of play, shared by the ad networks and this
        // panel.
        rig.Engine.AdInventory = AdInventoryReader.Parse("""{ "frequencyCap": { "ads": 1, "playSeconds": 180 } }""", "capped.json");
        ServeRotation(rig, selfLink: "com.example.game2");
        var promo = await Started(rig);

        // A network's full-screen ad went on screen: within the cap the panel stays hidden and says why.
        rig.Engine.AdPacing.Record();
        // The ad was recorded just now, so the whole 180 s are still to go.
        var held = rig.LinesDuring(promo.showTavroAds);
        Assert.False(promo.IsShown());
        Assert.Equal(["promotion interstitial: held back by the frequency cap (180 s of play to go); nothing shown"], held);

        // Three minutes of play later it shows, and its showing counts against the networks.
        rig.Host.Seconds(180);
        promo.showTavroAds();
        Assert.True(promo.IsShown());
        // The record made before has expired, so the cap in force here comes from the panel's own
        // showing.
        Assert.True(rig.Engine.AdPacing.IsCapped(out _));
        Assert.Empty(rig.LinesDuring(promo.showTavroAds));   // asked again while it is up: no second impression, no note
        Assert.True(promo.IsShown());

        promo.closePromoGame();
        await rig.Settle();
        // The next game is loaded by now, so only the cap can keep the panel hidden.
        promo.showTavroAds();
        Assert.False(promo.IsShown());
    }

    [Fact]
    public async Task A_tap_opens_the_store_page_and_fetches_the_next_game()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig, selfLink: "com.example.game2");
        var promo = await Started(rig);
        promo.showTavroAds();

        promo.goPromoGame();

        // The page opened belongs to the game that was on show, not to the one fetched next.
        Assert.Equal([StoreLink("com.example.game1")], rig.Opener.Opened);
        Assert.False(promo.IsShown());
        await rig.Settle();
        Assert.Equal("Game 2", promo.promoText);
    }

    [Fact]
    public async Task Feed_where_every_game_is_this_app_stops_after_one_rotation_until_the_next_request()
    {
        await using var rig = new PromoRig();
        // The pictures are not served because no entry gets as far as its picture: the link is
        // compared first.
        rig.Serve(InterstitialPath, Games("3", Entry("1", "a", "/a.png", StoreLink(App)), Entry("2", "b", "/b.png", StoreLink(App)), Entry("3", "c", "/c.png", StoreLink(App))));
        var promo = await Started(rig);

        // Each skipped pick fetches the feed anew, so one rotation of three costs three requests,
        // and then the panel gives up.
        Assert.Equal(3, rig.Requests.Count);
        Assert.Equal(3, rig.Log.Count(l => l == "name matched intersitial"));
        Assert.Equal("promotion interstitial: the last 3 picks were all this app; no more fetching until the next request", rig.Log[^1]);

        promo.requestTavroAds();
        await rig.Settle();
        // A new request is granted another full rotation: 3 + 3 = 6.
        Assert.Equal(6, rig.Requests.Count);
        Assert.Null(promo.www);
    }

    [Theory]
    [MemberData(nameof(FeedFailures.Names), MemberType = typeof(FeedFailures))]
    public async Task Failed_feed_is_logged_and_nothing_can_be_shown(string failure)
    {
        // Stands for a host other than the rig's own; the last check demands that no request
        // reached it.
        await using var outside = new LoopbackServer(x => x.RespondAsync(200, "OK", "leaked"u8.ToArray()));
        await using var rig = new PromoRig(options: FeedFailures.OptionsFor(failure));
        var expected = FeedFailures.Arrange(failure, rig, InterstitialPath, outside);

        var promo = await Started(rig);
        var line = Assert.Single(rig.Log, l => l.StartsWith("Tavro Interstitial ERROR: ", StringComparison.Ordinal));
        var linesOfShow = rig.LinesDuring(promo.showTavroAds);

        Assert.StartsWith("Tavro Interstitial ERROR: " + expected, line);
        Assert.False(promo.network);
        // A feed that could not be fetched does not move the counter, so the next fetch picks the
        // same place.
        Assert.Equal(0, CrossPromo.pickGame);
        // Without a feed the show is silent; the line about no ads appears only once a feed has
        // been read.
        Assert.Empty(linesOfShow);
        Assert.False(promo.IsShown());
        await FeedFailures.AssertNoOutsideRequest(outside);
    }

    /// <summary>
    /// An id must fit a signed 16-bit number, so 32768 is the first value too large. The other rows
    /// drop one required part each or give a count that is not whole, and the message must name
    /// what is wrong.
    /// </summary>
    public static TheoryData<string, string> BadFeeds => new()
    {
        { Games("3", Entry("1", "a", "/a.png", StoreLink("x")).Replace("id=\"1\"", "id=\"32768\"")), "id '32768' is not a whole number from -32768 to 32767" },
        { Games("3", Entry("one", "a", "/a.png", StoreLink("x"))), "id 'one' is not a whole number from -32768 to 32767" },
        { Games("3", Entry("1", "a", null, StoreLink("x"))), "has no thumbURL" },
        { Games("3", Entry("1", null, "/a.png", StoreLink("x"))), "has no promoText" },
        { Games("3", Entry("1", "a", "/a.png", null)), "has no Link" },
        { Games("3.5", Entry("1", "a", "/a.png", StoreLink("x"))), "count at line 2, position 9: id '3.5' is not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadFeeds))]
    public async Task Malformed_entry_drops_the_feed_at_that_element(string feed, string error)
    {
        await using var rig = new PromoRig();
        rig.Serve(InterstitialPath, feed);
        // The picture is available, so the failure can only stem from the feed.
        rig.Serve("/a.png", TestPictures.SmallPng());

        var promo = await Started(rig);

        var line = Assert.Single(rig.Log);
        Assert.StartsWith($"promotion file '{rig.Url(InterstitialPath)}': ", line);
        Assert.Contains(error, line);
        Assert.False(promo.network);
        Assert.Null(promo.www);
        // Nothing from the broken entry is kept, not even a title that was well formed.
        Assert.Equal("", promo.promoText);
    }

    [Fact]
    public async Task Picture_declaring_16000_by_16000_is_refused_before_decoding_and_the_panel_shows_without_it()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig);
        // Replaces the picture served for game 1 with one whose declared size is over the limit.
        rig.Serve("/g1.png", TestPictures.PngDeclaring(16000, 16000));

        var promo = await Started(rig);
        promo.showTavroAds();

        Assert.Equal("picture 16000x16000 is larger than the 2048x2048 limit", promo.www!.Error);
        // A picture that ended in an error counts as finished, so the panel shows with its title
        // and an empty picture, unlike one that is still loading.
        Assert.True(promo.IsShown());
        Assert.Null(promo.imgPromo512!.texture);
        Assert.Equal("Game 1", promo.txtTitle!.text);
    }

    [Fact]
    public async Task Panel_is_raised_above_every_canvas_and_finds_its_widgets_by_name()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig);
        foreach (var order in new[] { 5, 9 })
        {
            var other = new Node("Menu" + order);
            other.AddComponent(new Canvas { sortingOrder = order });
            rig.Add(other);
        }
        // The widgets are left unassigned, so the panel has to find them by their node names.
        var promo = PromoPanels.Interstitial(wireWidgets: false);

        await Started(rig, promo);
        promo.showTavroAds();

        Assert.True(promo.thisCanv!.sortingOrder > 9);
        Assert.Same(promo.Node.Root.GetComponent<Canvas>(), promo.thisCanv);
        Assert.Equal(CrossPromo.TitleNodeName, promo.txtTitle?.Node.Name);
        Assert.Equal(CrossPromo.PictureNodeName, promo.imgPromo512?.Node.Name);
        // The UI's own canvas list must agree that the panel is on top.
        Assert.Same(promo.thisCanv, rig.Engine.Ui.Canvases.MaxBy(c => c.sortingOrder));
    }

    /// <summary>
    /// The canvases are walked in order, and one at or above the panel sets the panel to its order
    /// plus one. With 5 and 9 against 0 the panel goes to 6, then 10, and then meets itself at 10
    /// and ends at 11. With 2 against 7 only the panel itself counts, giving 8.
    /// </summary>
    public static TheoryData<int[], int, int> Raises => new()
    {
        // orders of the other canvases (listed before the panel's), the panel's own order, its order after a fetch
        { [], 0, 1 },
        { [5, 9], 0, 11 },
        { [3], 3, 5 },
        { [2], 7, 8 },
    };

    [Theory]
    [MemberData(nameof(Raises))]
    public async Task Each_fetch_lifts_the_panel_over_every_canvas_at_or_above_it_its_own_included(int[] others, int own, int raised)
    {
        await using var rig = new PromoRig();
        ServeRotation(rig, selfLink: "com.example.game2");
        foreach (var order in others)
        {
            var other = new Node("Menu" + order);
            other.AddComponent(new Canvas { sortingOrder = order });
            rig.Add(other);
        }
        var promo = PromoPanels.Interstitial();
        // The own order is set before the node joins the host, because the first fetch already
        // lifts it.
        promo.Root().GetComponent<Canvas>()!.sortingOrder = own;

        await Started(rig, promo);
        Assert.Equal(raised, promo.thisCanv!.sortingOrder);
        promo.requestTavroAds();
        await rig.Settle();
        // The others are below the panel by now, so a second fetch only meets the panel itself and
        // adds exactly one.
        Assert.Equal(raised + 1, promo.thisCanv.sortingOrder);
    }

    [Fact]
    public async Task Feed_without_the_picked_place_is_read_but_offers_nothing()
    {
        await using var rig = new PromoRig();
        // The first pick is place 1 and the feed only has an entry with id 2.
        rig.Serve(InterstitialPath, Games("3", Entry("2", "Game 2", "/g2.png", StoreLink("com.example.game2"))));

        var promo = await Started(rig);

        Assert.True(promo.network);
        // The counter moves although nothing was found, because the feed itself was read.
        Assert.Equal(1, CrossPromo.pickGame);
        Assert.Null(promo.www);
        Assert.Equal(["no ads available"], rig.LinesDuring(promo.showTavroAds));
        Assert.False(promo.IsShown());
    }

    [Fact]
    public async Task Failed_refetch_keeps_the_counter_and_the_earlier_game_can_still_be_shown()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig);
        var promo = await Started(rig);
        // From here on the same path answers with an error, while the first game is already
        // loaded.
        rig.Serve(InterstitialPath, x => x.RespondAsync(500, "Internal Server Error", []));

        promo.requestTavroAds();
        await rig.Settle();
        promo.showTavroAds();

        Assert.Equal("Tavro Interstitial ERROR: HTTP 500 Internal Server Error", rig.Log[^1]);
        // A failed refetch leaves the counter at 1 and the network flag true, so the first game
        // with its picture stays ready to show.
        Assert.Equal(1, CrossPromo.pickGame);
        Assert.True(promo.network);
        Assert.True(promo.IsShown());
        Assert.Equal(("Game 1", "Png 1x1"), (promo.txtTitle!.text, promo.imgPromo512!.texture?.ToString()));
    }

    [Fact]
    public async Task Every_processed_feed_moves_the_counter_all_interstitials_share_once()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig, selfLink: "com.example.game2");
        var first = PromoPanels.Interstitial("First");
        var second = PromoPanels.Interstitial("Second");
        rig.Add(first.Root());
        rig.Add(second.Root());
        await rig.Settle();
        // Which of the two panels gets its feed first is not fixed, so the titles are sorted
        // before comparing.
        Assert.Equal(["Game 1", "Game 2"], new[] { first.promoText, second.promoText }.Order());

        // Two fetches pending at once: 3, then round to 1.
        first.requestTavroAds();
        first.requestTavroAds();
        await rig.Settle();

        // The counter stood at 2 after both starts; the two answers move it to 3 and then back to
        // 1.
        Assert.Equal(1, CrossPromo.pickGame);
        Assert.Equal("Game 1", first.promoText);
        // The icon panel has a counter of its own, which interstitial fetches leave alone.
        Assert.Equal(0, PromoIcon2.pickGame);
    }

    [Fact]
    public async Task Test_buttons_request_and_show_the_interstitial_when_there_is_one()
    {
        await using var rig = new PromoRig();
        ServeRotation(rig, selfLink: "com.example.game2");
        var buttons = rig.Add(new Node("TestButtons")).AddComponent<TestPromo>();
        // With no interstitial on the host, both buttons do nothing and start no download.
        buttons.btnTavroShowAds();
        buttons.btnTavroRequestAds();
        Assert.Empty(rig.Downloads.All);

        var promo = await Started(rig);
        buttons.btnTavroRequestAds();
        await rig.Settle();
        buttons.btnTavroShowAds();

        // The start took Game 1 and the button's request took Game 2, which is what the show
        // button then brings up.
        Assert.Equal("Game 2", promo.promoText);
        Assert.True(promo.IsShown());
    }
}
