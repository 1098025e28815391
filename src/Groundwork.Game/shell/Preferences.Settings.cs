using Groundwork.Platform.Storage;

namespace Groundwork.Game.Shell;

// The player's settings live beside the progress entries in keys of their own ("settings.…"),
// each saved and flushed the moment it changes, reported like any other save.
public sealed partial class Preferences
{
    internal static IPreferencesStore SettingsStore => _store;

    /// <summary>Saves one settings entry durably (a failed save is logged and kept pending, as progress is).</summary>
    internal void SaveSetting(string key, int value)
    {
        _store.SetInt(key, value);
        Flush(_store);
    }

    /// <inheritdoc cref="SaveSetting(string, int)"/>
    internal void SaveSetting(string key, string value)
    {
        _store.SetString(key, value);
        Flush(_store);
    }

    /// <summary>Removes settings entries durably (back to the shipped defaults).</summary>
    internal void DeleteSettings(IEnumerable<string> keys)
    {
        foreach (var key in keys) _store.DeleteKey(key);
        Flush(_store);
    }
}
