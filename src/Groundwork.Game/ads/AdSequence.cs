namespace Groundwork.Game.Ads;

/// <summary>
/// One ad moment's networks, used in turn one per call, with two fall-backs and an option to
/// stay silent on the first call of the run. Lives as long as the SDK; never stored.
/// </summary>
public sealed class AdSequence
{
    public int count;
    public AdNetwork[] adSequence = [];
    public AdNetwork failOver = AdNetwork.EMPTY;
    public AdNetwork failOver2 = AdNetwork.EMPTY;
    public bool skipFirst = true;
    public bool isFirst = true;

    public int Count
    {
        get => count;
        set => count = value;
    }

    /// <summary>Whether no call has been skipped yet; reading it clears it.</summary>
    public bool IsFirst
    {
        get
        {
            var was = isFirst;
            isFirst = false;
            return was;
        }
    }
}
