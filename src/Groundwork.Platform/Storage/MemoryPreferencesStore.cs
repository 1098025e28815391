/*
 * Hands each call to one PreferenceEntries, which does the key checks, typed lookups and change
 * tracking, with no file behind it.
 */
namespace Groundwork.Platform.Storage;

/// <summary>Keeps entries for the life of the process only (tests, runs that must not touch disk).</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly PreferenceEntries _entries = new();

    public int GetInt(string key, int defaultValue) => _entries.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _entries.Set(key, PreferenceValue.Of(value));
    public string GetString(string key, string defaultValue) => _entries.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        // GetString reads a null Text as "not a string", so null is refused before it becomes an
        // entry.
        ArgumentNullException.ThrowIfNull(value);
        _entries.Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key) => _entries.HasKey(key);
    public void DeleteKey(string key) => _entries.Delete(key);
    public void DeleteAll() => _entries.DeleteAll();
    /// <summary>
    /// Empties only the record of pending changes; the entries stay readable.
    /// </summary>
    public void Flush() => _entries.AcceptChanges();
}
