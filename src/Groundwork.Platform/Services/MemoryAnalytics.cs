/*
 * Holds analytics events in a bounded queue and the user's gender and birth year in properties, so
 * everything is lost when the object goes. CustomEvent drops the oldest event once the queue is
 * full, and Recent copies the tail of the queue. Each recording call also logs a line built by
 * AnalyticsLogLines.
 */
using Groundwork.Platform.Logging;

namespace Groundwork.Platform.Services;

/// <summary>Keeps the most recent events in memory (and writes each call to the log).</summary>
public sealed class MemoryAnalytics(Log log, TimeProvider? time = null, int capacity = MemoryAnalytics.DefaultCapacity) : IAnalytics
{
    public const int DefaultCapacity = 1000;

    /// <summary>
    /// One shared empty dictionary spares an allocation for each event without properties.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> NoProperties = new Dictionary<string, string>();

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly Queue<AnalyticsEvent> _events = new();
    /// <summary>
    /// At least 1, because with 0 the full check in CustomEvent would dequeue from an empty queue
    /// and throw.
    /// </summary>
    private readonly int _capacity = Math.Max(1, capacity);

    public UserGender UserGender { get; private set; } = UserGender.Unknown;
    public int? UserBirthYear { get; private set; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, string>? properties = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Copied so that later changes to the caller's dictionary cannot alter the stored event.
        var copy = properties is null || properties.Count == 0 ? NoProperties : new Dictionary<string, string>(properties);
        if (_events.Count == _capacity) _events.Dequeue();
        _events.Enqueue(new AnalyticsEvent(_time.GetUtcNow(), name, copy));
        log.Info(AnalyticsLogLines.Event(name, copy));
    }

    public void SetUserGender(UserGender gender)
    {
        UserGender = gender;
        log.Info(AnalyticsLogLines.Gender(gender));
    }

    public void SetUserBirthYear(int birthYear)
    {
        UserBirthYear = birthYear;
        log.Info(AnalyticsLogLines.BirthYear(birthYear));
    }

    public IReadOnlyList<AnalyticsEvent> Recent(int count)
    {
        if (count <= 0) return [];
        // With 5 events held, a count of 3 skips 2, and a count of 8 skips none and returns all 5.
        var skip = Math.Max(0, _events.Count - count);
        return [.. _events.Skip(skip)];
    }
}
