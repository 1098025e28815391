namespace Groundwork.Platform.Services;

/// <summary>The analytics service: custom events by name and the user's gender and birth year.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, string>? properties = null);

    void SetUserGender(UserGender gender);

    void SetUserBirthYear(int birthYear);

    UserGender UserGender { get; }

    /// <summary>Null until set.</summary>
    int? UserBirthYear { get; }

    /// <summary>The last <paramref name="count"/> events, oldest first.</summary>
    IReadOnlyList<AnalyticsEvent> Recent(int count);
}
