namespace Groundwork.Game.Promo;

/// <summary>
/// Bounds the fetches started again because the pick was the running game: a feed in which
/// every game of the rotation is this app would otherwise download without end. One full
/// rotation is allowed; then fetching stops until the next request from outside.
/// </summary>
internal struct SelfPickLimit
{
    private int _inARow;

    /// <summary>A request from outside (start, show cycle, tap): the count begins again.</summary>
    public void Reset() => _inARow = 0;

    /// <summary>Counts one more self pick; true while another fetch is allowed.</summary>
    public bool AllowAnother(int rotationLength)
    {
        _inARow++;
        return _inARow < Math.Max(1, rotationLength);
    }
}
