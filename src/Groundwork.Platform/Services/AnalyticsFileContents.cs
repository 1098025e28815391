namespace Groundwork.Platform.Services;

/// <summary>What an analytics file holds: its newest events (oldest first), the user properties, and rows that did not read.</summary>
public sealed record AnalyticsFileContents(IReadOnlyList<AnalyticsEvent> Events, UserGender Gender, int? BirthYear, IReadOnlyList<string> Problems);
