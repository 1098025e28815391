namespace Groundwork.Platform.Storage;

/// <summary>
/// Typed key/value entries that outlive the process. Writes stay in memory until
/// <see cref="Flush"/>; once Flush returns they are on disk. An entry is either an int or a
/// string: reading it as the other type yields the default.
/// </summary>
public interface IPreferencesStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Commits every change since the last flush; returns only once they are durable.</summary>
    void Flush();
}
