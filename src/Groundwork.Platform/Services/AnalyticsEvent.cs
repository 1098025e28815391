namespace Groundwork.Platform.Services;

/// <summary>The analytics service's gender of a user.</summary>
public enum UserGender
{
    Male,
    Female,

    /// <summary>Not given.</summary>
    Unknown,
}

/// <summary>One recorded custom event: when, its name and its properties (often none).</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, IReadOnlyDictionary<string, string> Properties);
