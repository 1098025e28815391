using System.Xml.Linq;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Net;

namespace Groundwork.Game.Promo;

/// <summary>
/// One download of a promotion file (a feed or the ads settings) from the address for this
/// platform: the fetching routine yields <see cref="Download"/>, then <see cref="Read"/> gives
/// the document or logs why there is none.
/// </summary>
internal sealed class PromoFileFetch
{
    private PromoFileFetch(string address, Download download)
    {
        Address = address;
        Download = download;
    }

    public string Address { get; }

    public Download Download { get; }

    public static PromoFileFetch Start(Engine engine, string iosAddress, string webAddress, string androidAddress)
    {
        var address = PromoAddress.ForPlatform(engine, iosAddress, webAddress, androidAddress);
        return new PromoFileFetch(address, engine.Downloader.GetText(address));
    }

    /// <summary>
    /// The parsed file once the download has ended; null when the download failed or the text is
    /// not XML, after logging <paramref name="errorPrefix"/> followed by the reason.
    /// </summary>
    public XDocument? Read(Log log, string errorPrefix)
    {
        if (Download.Error is { } error)
        {
            log.Info(errorPrefix + error);
            return null;
        }
        // No DTDs, entities or outside references (see SafeXml).
        if (SafeXml.TryParse(Download.Bytes, out var document, out var xmlError)) return document;
        log.Info(errorPrefix + xmlError);
        return null;
    }
}
