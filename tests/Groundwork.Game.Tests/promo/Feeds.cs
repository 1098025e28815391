using System.Security;

namespace Groundwork.Game.Tests.Promo;

/// <summary>Promotion-format documents for tests: a root with an optional count and game entries.</summary>
internal static class Feeds
{
    public const string SettingsPath = "/radededudevuvi/kq_ios_ads_settings.xml";
    public const string InterstitialPath = "/radededudevuvi/kq_android_interstitial.xml";
    public const string AndroidIconPath = "/radededudevuvi/kq_android_icon2.xml";
    public const string IosIconPath = "/radededudevuvi/kq_ios_icon2.xml";

    public static string Games(string? count, params string[] games) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<games>" + (count is null ? "" : $"<count id=\"{count}\"/>") + string.Concat(games) + "</games>";

    /// <summary>An entry of the ads-settings file; a null text leaves its element out.</summary>
    public static string AdsEntry(string id, string? bundleId, string? adsEnabled) =>
        $"<game id=\"{id}\">{Element("bundleId", bundleId)}{Element("adsEnabled", adsEnabled)}</game>";

    /// <summary>An entry of a promotion feed; a null text leaves its element out.</summary>
    public static string Entry(string id, string? title, string? thumb, string? link) =>
        $"<game id=\"{id}\">{Element("promoText", title)}{Element("thumbURL", thumb)}{Element("Link", link)}</game>";

    public static string StoreLink(string app) => "https://play.example.org/store/apps/details?id=" + app;

    private static string Element(string name, string? text) => text is null ? "" : $"<{name}>{SecurityElement.Escape(text)}</{name}>";
}
