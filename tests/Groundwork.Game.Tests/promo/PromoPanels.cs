using Groundwork.Game.Promo;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Promo;

/// <summary>The promotion interstitial and icon as level data lays them out, built in code.</summary>
internal static class PromoPanels
{
    /// <summary>A canvas root with the interstitial under it: title, picture, tap area and close button wired up.</summary>
    public static CrossPromo Interstitial(string name = "TavroCrossPromo", bool wireWidgets = true)
    {
        var root = new Node(name);
        root.AddComponent(new Canvas());
        var panel = Child(root, "Panel");
        panel.AddComponent(new CanvasGroup());
        var promo = (CrossPromo)panel.AddComponent(new CrossPromo());
        var title = (Text)Child(panel, CrossPromo.TitleNodeName).AddComponent(new Text());
        var picture = (RawImage)Child(panel, CrossPromo.PictureNodeName).AddComponent(new RawImage());
        var tap = (Button)picture.Node.AddComponent(new Button());
        tap.onClick.AddListener(promo.goPromoGame);
        var close = (Button)Child(panel, "Close").AddComponent(new Button());
        close.onClick.AddListener(promo.closePromoGame);
        if (wireWidgets)
        {
            promo.txtTitle = title;
            promo.imgPromo512 = picture;
        }
        return promo;
    }

    public static PromoIcon2 Icon(string name = "PromoIcon")
    {
        var node = new Node(name);
        node.AddComponent(new Canvas());
        var iconNode = Child(node, "Icon");
        iconNode.AddComponent(new CanvasGroup());
        var icon = (PromoIcon2)iconNode.AddComponent(new PromoIcon2());
        icon.promoImage = (RawImage)iconNode.AddComponent(new RawImage());
        ((Button)iconNode.AddComponent(new Button())).onClick.AddListener(icon.goPromoGame);
        return icon;
    }

    public static Node Root(this Component component) => component.Node.Root;

    public static float Alpha(this Component component) => component.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>Whether the interstitial is on screen: its canvas enabled and its group opaque.</summary>
    public static bool IsShown(this CrossPromo promo) => promo.thisCanv is { Enabled: true } && promo.Alpha() == 1f;

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
