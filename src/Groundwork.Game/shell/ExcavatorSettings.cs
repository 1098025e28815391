using Groundwork.Game.Machines;
using Groundwork.Platform.Storage;

namespace Groundwork.Game.Shell;

/// <summary>
/// The player's excavator settings: the control pattern ("settings.controlPattern": keyboard, iso
/// or sae) and the assist mode ("settings.excavatorAssist": 0 or 1), as the settings screen saves
/// them, unless the command line or settings.json set them for this run. A saved value that is
/// not one of those is logged and read as the default; it is left in the store for the settings
/// screen to overwrite.
/// </summary>
public static class ExcavatorSettings
{
    public const string ControlPatternKey = "settings.controlPattern";
    public const string AssistKey = "settings.excavatorAssist";

    /// <summary>This run's pattern, whatever is saved (--control-pattern); null reads the saved one.</summary>
    public static ControlPattern? PatternForRun { get => ClassWideState.Current.ControlPatternForRun; set => ClassWideState.Current.ControlPatternForRun = value; }

    /// <summary>This run's assist mode, whatever is saved (--excavator-assist); null reads the saved one.</summary>
    public static bool? AssistForRun { get => ClassWideState.Current.ExcavatorAssistForRun; set => ClassWideState.Current.ExcavatorAssistForRun = value; }

    public static ControlPattern Pattern
    {
        get
        {
            if (PatternForRun is { } run) return run;
            var store = Preferences.Store;
            if (!store.HasKey(ControlPatternKey)) return ControlPattern.Keyboard;
            var saved = store.GetString(ControlPatternKey, "");
            if (ControlPatterns.TryParse(saved, out var pattern)) return pattern;
            Preferences.Log?.Warn($"Preferences: {ControlPatternKey} is '{saved}', not one of {string.Join(", ", ControlPatterns.Names)}; using keyboard");
            return ControlPattern.Keyboard;
        }
    }

    public static bool Assist
    {
        get
        {
            if (AssistForRun is { } run) return run;
            var store = Preferences.Store;
            if (!store.HasKey(AssistKey)) return false;
            var saved = store.GetInt(AssistKey, -1);
            if (saved is 0 or 1) return saved == 1;
            Preferences.Log?.Warn($"Preferences: {AssistKey} is {Describe(store)}, not 0 or 1; assist stays off");
            return false;
        }
    }

    private static string Describe(IPreferencesStore store) =>
        store.GetString(AssistKey, "") is { Length: > 0 } text ? $"'{text}'" : store.GetInt(AssistKey, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
