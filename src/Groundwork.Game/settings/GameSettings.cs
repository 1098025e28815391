using Groundwork.Game.Shell;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Hosting;

namespace Groundwork.Game.Settings;

/// <summary>
/// The player's settings, each in a key of its own in the preferences store ("settings.…", beside
/// the progress entries, whose keys are untouched), saved durably the moment it changes and
/// applied to the engine at once (<see cref="Apply"/>; the window's size and full screen through
/// the window request, MSAA at the next start). A value out of range reads as its default and is
/// logged once at start. The command line and content/settings.json still win for a run: the
/// executable applies the saved window only where neither gave one.
/// </summary>
public static class GameSettings
{
    public static readonly IntSetting Fullscreen = new("settings.fullscreen", 0, 1, 0);
    public static readonly IntSetting WindowWidth = new("settings.windowWidth", WindowHostOptions.MinSide, WindowHostOptions.MaxSide, 1280);
    public static readonly IntSetting WindowHeight = new("settings.windowHeight", WindowHostOptions.MinSide, WindowHostOptions.MaxSide, 720);
    public static readonly IntSetting Shadows = new("settings.shadows", 0, 1, 1);
    public static readonly IntSetting Quality = new("settings.quality", 0, QualityPreset.All.Length - 1, QualityPreset.All.Length - 1);
    /// <summary>
    /// Not a choice of the player's: whether the last window ran on a software rasteriser (absent:
    /// no window has run yet), kept so that the next start opens its window at the right default
    /// at once (see <see cref="QualityInForce"/>, <see cref="MsaaToOpenWith"/>).
    /// </summary>
    public static readonly IntSetting SoftwareRasteriser = new("render.softwareRasteriser", 0, 1, 0);
    public static readonly IntSetting ShowFrameTime = new("settings.showFrameTime", 0, 1, 0);
    public static readonly IntSetting MasterVolume = new("settings.masterVolume", 0, 100, 100, 10);
    public static readonly IntSetting EffectsVolume = new("settings.effectsVolume", 0, 100, 100, 10);
    public static readonly IntSetting MachineVolume = new("settings.machineVolume", 0, 100, 100, 10);
    public static readonly IntSetting Mute = new("settings.mute", 0, 1, 0);
    public static readonly IntSetting InvertCamera = new("settings.invertCamera", 0, 1, 0);
    // The HUD's size in per cent. Its groups reflow as it grows; on a window too small for the
    // whole of it the engine stops where the HUD keeps its room (UiSystem.PlayerScaledRoom).
    public static readonly IntSetting UiScale = new("settings.uiScale", 75, 150, 100, 5);

    /// <summary>This run's HUD size in per cent, whatever is saved (--ui-scale); null reads the saved one. A change on the settings screen ends it.</summary>
    public static int? UiScaleForRun { get => ClassWideState.Current.UiScaleForRun; set => ClassWideState.Current.UiScaleForRun = value; }

    /// <summary>The HUD size in per cent in use: this run's, else the saved one.</summary>
    public static int UiScalePercent => UiScaleForRun is { } run ? UiScale.Read(run) : Get(UiScale);
    public static readonly IntSetting SafePalette = new("settings.colourBlindPalette", 0, 1, 0);
    public static readonly IntSetting SkipTips = new("settings.skipTutorialTips", 0, 1, 0);

    /// <summary>Another feature reads these two; the settings screen only writes and shows them.</summary>
    public static readonly IntSetting ExcavatorAssist = new("settings.excavatorAssist", 0, 1, 0);
    public const string ControlPatternKey = "settings.controlPattern";
    public static readonly string[] ControlPatterns = ["keyboard", "iso", "sae"];

    public static readonly IntSetting[] All =
    [
        Fullscreen, WindowWidth, WindowHeight, Shadows, Quality, SoftwareRasteriser, ShowFrameTime, MasterVolume, EffectsVolume,
        MachineVolume, Mute, InvertCamera, UiScale, SafePalette, SkipTips, ExcavatorAssist,
    ];

    /// <summary>Window sizes the settings screen offers (the command line takes any).</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(800, 600), (1280, 720), (1600, 900), (1920, 1080)];

    public static int Get(IntSetting setting) => setting.Read(Preferences.SettingsStore.GetInt(setting.Key, setting.Default));

    public static bool On(IntSetting setting) => Get(setting) != 0;

    /// <summary>
    /// The quality preset in force (an index of <see cref="QualityPreset.All"/>): the player's saved
    /// choice; without one, MEDIUM where the window last ran on a software rasteriser (its MSAA
    /// would cost about half of every frame there), else HIGH.
    /// </summary>
    public static int QualityInForce() =>
        Preferences.SettingsStore.HasKey(Quality.Key) ? Get(Quality)
        : On(SoftwareRasteriser) ? QualityPreset.SoftwareDefault
        : Quality.Default;

    /// <summary>
    /// Whether to open the window with MSAA: the preset in force's, except that without a choice of
    /// the player's and before any window has shown the renderer it opens without, since a window
    /// can gain MSAA once its renderer is known (<see cref="RendererKnown"/>) but never lose it.
    /// </summary>
    public static bool MsaaToOpenWith() =>
        QualityPreset.All[QualityInForce()].Msaa
        && (Preferences.SettingsStore.HasKey(Quality.Key) || Preferences.SettingsStore.HasKey(SoftwareRasteriser.Key));

    /// <summary>
    /// The window's renderer is known (null: it could not be asked): remembers whether it is a
    /// software rasteriser, puts the preset in force into the engine and returns whether the window
    /// should smooth edges. Says once when a software rasteriser steps the default down.
    /// </summary>
    public static bool RendererKnown(Engine engine, string? renderer)
    {
        var software = GlRenderer.IsSoftware(renderer);
        if (renderer is not null && (!Preferences.SettingsStore.HasKey(SoftwareRasteriser.Key) || software != On(SoftwareRasteriser)))
            Set(SoftwareRasteriser, software ? 1 : 0);
        var preset = QualityPreset.All[QualityInForce()];
        if (software && !Preferences.SettingsStore.HasKey(Quality.Key))
            engine.Log.Info($"render: '{renderer}' is a software rasteriser: quality {preset.Name} by default (MSAA {(preset.Msaa ? "on" : "off")}); the settings screen's Quality sets your own");
        Apply(engine);
        return preset.Msaa;
    }

    /// <summary>Saves the value (clamped to the setting's range) at once.</summary>
    public static void Set(IntSetting setting, int value) =>
        Preferences.Instance.SaveSetting(setting.Key, Math.Clamp(value, setting.Min, setting.Max));

    public static string ControlPattern
    {
        get
        {
            var stored = Preferences.SettingsStore.GetString(ControlPatternKey, ControlPatterns[0]);
            return Array.IndexOf(ControlPatterns, stored) >= 0 ? stored : ControlPatterns[0];
        }
        set
        {
            if (Array.IndexOf(ControlPatterns, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "control patterns are " + string.Join(", ", ControlPatterns));
            Preferences.Instance.SaveSetting(ControlPatternKey, value);
        }
    }

    /// <summary>Start of a game: logs entries that are out of range (they read as their defaults), then applies everything.</summary>
    public static void Load(Engine engine)
    {
        var store = Preferences.SettingsStore;
        foreach (var s in All)
        {
            if (!store.HasKey(s.Key)) continue;
            var stored = store.GetInt(s.Key, int.MinValue);
            if (stored != s.Read(stored))
                engine.Log.Warn($"settings: '{s.Key}' is {(stored == int.MinValue ? "not a number" : stored.ToString(System.Globalization.CultureInfo.InvariantCulture))}, outside {s.Min}..{s.Max}; using {s.Default}");
        }
        if (store.HasKey(ControlPatternKey) && Array.IndexOf(ControlPatterns, store.GetString(ControlPatternKey, "")) < 0)
            engine.Log.Warn($"settings: '{ControlPatternKey}' is not one of {string.Join(", ", ControlPatterns)}; using {ControlPatterns[0]}");
        Apply(engine);
        ControlBindings.Apply(engine);
    }

    /// <summary>Puts the saved values (except the window and the bindings) into the engine.</summary>
    public static void Apply(Engine engine)
    {
        var audio = engine.Audio;
        audio.MasterVolume = Get(MasterVolume) / 100f;
        audio.SetGroupVolume(AudioGroup.Effects, Get(EffectsVolume) / 100f);
        audio.SetGroupVolume(AudioGroup.Machine, Get(MachineVolume) / 100f);
        audio.Muted = On(Mute);
        var quality = engine.Rendering.Quality;
        quality.ShadowsAllowed = On(Shadows);
        quality.DrawDistance = QualityPreset.All[QualityInForce()].DrawDistance;
        quality.ShowFrameTime = On(ShowFrameTime);
        quality.SafePalette = On(SafePalette);
        engine.Input.InvertCameraVertical = On(InvertCamera);
        engine.Ui.Scale = UiScalePercent / 100f;
    }

    /// <summary>Asks the window for the saved full screen or size (the settings screen, when either changes).</summary>
    public static void RequestWindow(Engine engine) => engine.Window.Ask(On(Fullscreen), Get(WindowWidth), Get(WindowHeight));
}
