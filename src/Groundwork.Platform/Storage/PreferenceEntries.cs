/*
 * Answers reads from a dictionary of current values, while a second one keeps the latest unflushed
 * change for each key. A commit must apply Cleared first and Changes after it, and call
 * AcceptChanges only once it has succeeded, so that a failed commit loses no pending change.
 */
namespace Groundwork.Platform.Storage;

/// <summary>
/// The in-memory entries of a store plus the changes not yet flushed
/// (a null change means the key was deleted).
/// </summary>
internal sealed class PreferenceEntries
{
    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly Dictionary<string, PreferenceValue?> _changes = new(StringComparer.Ordinal);

    public PreferenceEntries(Dictionary<string, PreferenceValue>? initial = null)
    {
        // Copied, so later writes leave the caller's dictionary alone; these entries do not count
        // as changes.
        _values = initial is null
            ? new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
            : new Dictionary<string, PreferenceValue>(initial, StringComparer.Ordinal);
    }

    /// <summary>True when every stored entry is to be removed before the changes are applied.</summary>
    public bool Cleared { get; private set; }

    public bool HasChanges => Cleared || _changes.Count > 0;

    public IReadOnlyDictionary<string, PreferenceValue?> Changes => _changes;

    public IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.IsInt ? value.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Writing the value already held records nothing, so HasChanges stays false.
        if (_values.TryGetValue(key, out var current) && current == value) return;
        _values[key] = value;
        _changes[key] = value;
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // An absent key needs no deletion: it was never stored, is already marked deleted, or
        // falls under Cleared.
        if (!_values.Remove(key)) return;
        _changes[key] = null;
    }

    public void DeleteAll()
    {
        _values.Clear();
        // Earlier changes are moot once everything goes; a Set after this lands in Changes and
        // survives the clearing.
        _changes.Clear();
        Cleared = true;
    }

    /// <summary>Called once the changes are committed.</summary>
    public void AcceptChanges()
    {
        _changes.Clear();
        Cleared = false;
    }
}
