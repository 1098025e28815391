namespace Groundwork.Platform.Ads;

/// <summary>
/// What a load asks for. The game sends plain requests (no test devices, keywords or
/// targeting); the stand-in serves every request from its inventory.
/// </summary>
public sealed class AdRequest
{
    public static readonly AdRequest Plain = new();

    private AdRequest()
    {
    }
}
