/*
 * Checks that the promotion feeds, pictures and prefabs under content/ work together with the
 * components that read them. Most tests take a rig from ShippedRig, add nodes, let Settle finish
 * the downloads and then look at texts, textures and log lines. One test serves the same files
 * over loopback HTTP instead, to show that picture addresses follow the place the feed came from.
 * The last one only parses template paths and needs no engine.
 */
using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Game.Tests.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Promo;

/// <summary>The promotion files and prefabs shipped under content/, read through content:// as the game does by default.</summary>
public class ShippedPromotionTests
{
    /// <summary>
    /// Builds a rig without a server: its downloader reads the content folder, so Url and Requests
    /// of the rig can't be used here, only Downloads. Both the platform and the game assembly are
    /// registered because prefab files name component types from each.
    /// </summary>
    private static PromoRig ShippedRig()
    {
        var rig = new PromoRig(PlatformKind.Android, shippedContent: true, appId: ApplicationInfo.DefaultIdentifier);
        var registry = new TypeRegistry().Register(typeof(Node).Assembly).Register(typeof(CrossPromo).Assembly);
        rig.Engine.Scenes.Source = new ContentSceneSource(RepositoryPaths.Content, registry, rig.Engine.Layers);
        return rig;
    }

    [Fact]
    public async Task Sequence_reaching_the_promotion_shows_the_shipped_games_skipping_this_one()
    {
        await using var rig = ShippedRig();
        var sdk = SdkHost.NewSdk(s =>
        {
            s.TavroCrossPromo = NodeTemplate.Parse("promo/TavroCrossPromo");
            s.adSequences = [SdkHost.Sequence([AdNetwork.TAVROINTERSTITIAL], skipFirst: false)];
        });
        rig.Add(sdk.Node);
        // Settling first lets the SDK make its panel and the panel load its feed and picture;
        // crossPromo is read only after that.
        await rig.Settle();
        var promo = sdk.crossPromo!;

        sdk.ShowSequence(0);
        Assert.True(promo.IsShown());
        Assert.Equal(("Tower Crane Builder", "Png 512x512"), (promo.txtTitle!.text, promo.imgPromo512!.texture?.ToString()));
        // The panel made from the template hangs below the SDK's own node, so its topmost ancestor
        // is that node.
        Assert.Same(sdk.Node, promo.Root());

        promo.closePromoGame();
        await rig.Settle();
        // The second request moves on through the feed, where this game's own entry is met, logged
        // as a name match and passed over, so the title becomes that of a later game.
        sdk.ShowSequence(0);

        Assert.Contains("name matched intersitial", rig.Log);
        Assert.Equal("Road Roller Rush", promo.txtTitle.text);
        Assert.True(promo.IsShown());
        Assert.All(rig.Downloads.All, d => Assert.Null(d.Error));
        // The feed has to come before the picture it names. Only the first two addresses are
        // compared, since closing the panel leads to further downloads.
        Assert.Equal(["content://promo/radededudevuvi/kq_android_interstitial.xml", "content://promo/radededudevuvi/thumbs/towercrane_512.png"], rig.Downloads.Urls.Take(2));
    }

    [Fact]
    public async Task Shipped_icon_and_ads_switch_read_their_files()
    {
        await using var rig = ShippedRig();
        var content = (ContentSceneSource)rig.Engine.Scenes.Source;
        var menu = new Node("Menu");
        menu.AddComponent(new Platform.Ui.Canvas());
        var iconNode = content.InstantiatePrefab("promo/PromoIcon");
        iconNode.SetParent(menu, worldPositionStays: false);
        var ads = new Node("ServerAds").AddComponent<TavroServerAds>();
        rig.Add(menu);
        rig.Add(ads.Node);

        await rig.Settle();

        var icon = iconNode.GetComponent<PromoIcon2>()!;
        Assert.Equal(("Bulldozer Mania", 1f, "Png 128x128"), (icon.promoText, icon.Alpha(), icon.promoImage!.texture?.ToString()));
        Assert.True(ads.adsEnabling);
        // adsValue keeps the text as read from the file, while adsEnabling is the switch derived
        // from it.
        Assert.Equal("true", ads.adsValue);
        Assert.All(rig.Downloads.All, d => Assert.Null(d.Error));
    }

    [Fact]
    public async Task Shipped_feeds_served_over_http_fetch_their_pictures_from_the_same_server()
    {
        // Uses the shipped game's identifier but not its content folder, so the rig starts its
        // loopback server and points the promotion host at it.
        await using var rig = new PromoRig(PlatformKind.Android, appId: ApplicationInfo.DefaultIdentifier);
        var promo = Path.Combine(RepositoryPaths.Content, "promo");
        // Each file gets the route of its path below promo, such as
        // /radededudevuvi/thumbs/towercrane_512.png; backslashes are turned round so that this
        // also holds on Windows. The routes must exist before the nodes are added, as an unknown
        // path answers 404.
        foreach (var file in Directory.EnumerateFiles(promo, "*", SearchOption.AllDirectories))
            rig.Serve("/" + Path.GetRelativePath(promo, file).Replace('\\', '/'), File.ReadAllBytes(file));
        var panel = PromoPanels.Interstitial();
        var icon = PromoPanels.Icon();
        rig.Add(panel.Root());
        rig.Add(icon.Root());

        await rig.Settle();
        panel.showTavroAds();

        Assert.True(panel.IsShown());
        Assert.Equal(("Tower Crane Builder", "Png 512x512"), (panel.promoText, panel.imgPromo512!.texture?.ToString()));
        Assert.Equal(("Bulldozer Mania", 1f), (icon.promoText, icon.Alpha()));
        Assert.Contains("/radededudevuvi/thumbs/towercrane_512.png", rig.Requests);
        Assert.Contains("/radededudevuvi/thumbs/bulldozer_icon.png", rig.Requests);
        Assert.All(rig.Downloads.Urls, url => Assert.StartsWith("http://127.0.0.1:", url));
    }

    [Fact]
    public async Task Missing_promotion_prefab_is_logged_and_the_sdk_carries_on()
    {
        await using var rig = ShippedRig();
        var sdk = SdkHost.NewSdk(s =>
        {
            // The path is well formed, so parsing accepts it; the missing file only shows when the
            // SDK tries to make the panel.
            s.TavroCrossPromo = NodeTemplate.Parse("promo/NoSuchPanel");
            s.adSequences = [SdkHost.Sequence([AdNetwork.TAVROINTERSTITIAL], skipFirst: false)];
        });

        rig.Add(sdk.Node);
        await rig.Settle();
        sdk.ShowSequence(0);

        Assert.Null(sdk.crossPromo);
        Assert.True(sdk.initialized);
        var error = Assert.Single(rig.Log, l => l.StartsWith("TavroSdk: the TavroCrossPromo template (prefab promo/NoSuchPanel) could not be made", StringComparison.Ordinal));
        Assert.Contains("expected the file prefabs/promo/NoSuchPanel.prefab.json", error);
        // The sequence still runs without a panel, and nothing is logged after the network's name.
        Assert.Equal(["0", "TAVROINTERSTITIAL"], rig.Log.TakeLast(2));
    }

    /// <summary>
    /// A parent step, a rooted path and an empty path are refused while parsing, unlike a
    /// well-formed path to a missing prefab, which fails later when the node is made.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/abs/path")]
    [InlineData("")]
    public void Template_path_must_be_a_prefab_path(string path)
    {
        var error = Assert.Throws<FormatException>(() => NodeTemplate.Parse(path));
        Assert.Equal($"'{path}' is not a prefab path (like \"promo/CrossPromo\")", error.Message);
    }
}
