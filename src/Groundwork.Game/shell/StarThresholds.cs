namespace Groundwork.Game.Shell;

/// <summary>
/// What a run of a level must do for its stars, from the level's <c>"stars"</c> entry in
/// <c>levels.json</c>. Three stars: no fault and within the par time. Two stars: at most
/// <see cref="TwoStarFaults"/> faults and within <see cref="TwoStarTime"/>. One star: the level
/// was finished. A level without a par time is rated on its faults alone.
/// </summary>
public sealed record StarThresholds(float? ParTime, float? TwoStarTime, int TwoStarFaults)
{
    /// <summary>Two stars allow this many faults unless the level says otherwise.</summary>
    public const int DefaultTwoStarFaults = 2;

    /// <summary>Two stars allow this multiple of the par time unless the level gives its own time.</summary>
    public const float DefaultTwoStarTimeFactor = 1.5f;

    public static readonly StarThresholds Default = new(null, null, DefaultTwoStarFaults);

    /// <summary>The two-star time the rating uses: the level's own, else par × <see cref="DefaultTwoStarTimeFactor"/>.</summary>
    public float? TwoStarLimit => TwoStarTime ?? ParTime * DefaultTwoStarTimeFactor;

    /// <summary>Stars (1 to 3) for a finished run of <paramref name="seconds"/> with <paramref name="faults"/> faults.</summary>
    public int Rate(float seconds, int faults)
    {
        if (faults == 0 && Within(seconds, ParTime)) return 3;
        if (faults <= TwoStarFaults && Within(seconds, TwoStarLimit)) return 2;
        return 1;
    }

    private static bool Within(float seconds, float? limit) => limit is not { } l || seconds <= l;
}
