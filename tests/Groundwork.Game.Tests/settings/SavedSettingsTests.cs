/*
 * Checks that what a player changes outlives the run that changed it. Most tests build a
 * SettingsRig over a preferences store, change bindings and settings through ControlBindings and
 * GameSettings or write raw entries into the store, then read the result from a rig started on
 * that store. The store is the only thing handed from one rig to the next, so a value seen in the
 * second rig must have been saved and loaded. GameSettings is static and is used without naming a
 * rig, so its calls belong inside the lifetime of the rig they are meant for.
 */
using Groundwork.Game.Settings;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Input;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;

namespace Groundwork.Game.Tests.Settings;

/// <summary>
/// Settings and bindings are saved at once under keys of their own, read back at the next
/// start, survive closing and reopening the real store, and a damaged entry costs only itself.
/// </summary>
public sealed class SavedSettingsTests
{
    [Fact]
    public void Rebound_keys_tuned_sticks_and_settings_are_read_back_by_the_next_start()
    {
        // Declared outside the first rig's scope because it stands in for the disk: the rig is
        // disposed and its contents stay for the next one.
        var store = new MemoryPreferencesStore();
        using (var first = new SettingsRig(store))
        {
            // H is the horn's key, so this one call changes two axes: Vertical gets H and Horn
            // gets W. Both have to be saved, which is why Horn is checked below as well.
            ControlBindings.Rebind(first.Engine, new BindingSlot("Vertical", 1, BindingDevice.Keyboard), (int)Key.H);
            ControlBindings.Rebind(first.Engine, new BindingSlot("ExcvatorHand", -1, BindingDevice.Gamepad), (int)GamepadButtonId.Y);
            ControlBindings.Tune(first.Engine, "ExcvatorArm", 0.35f, 1.5f);
            GameSettings.Set(GameSettings.MachineVolume, 30);
            GameSettings.ControlPattern = "iso";
        }
        using var next = new SettingsRig(store);
        Assert.Equal(["H", "Up"], next.Keys("Vertical", 1));
        Assert.Equal(["W"], next.Keys("Horn", 1));
        Assert.Equal(["Y"], next.Buttons("ExcvatorHand", -1));
        Assert.Equal(0.35f, next.Binding("ExcvatorArm").DeadZone!.Value, 3);
        Assert.Equal(1.5f, next.Binding("ExcvatorArm").Sensitivity, 3);
        // Volumes are saved as whole percents and applied as fractions, so 30 comes back as 0.3.
        Assert.Equal(0.3f, next.Engine.Audio.GroupVolume(AudioGroup.Machine), 3);
        Assert.Equal("iso", next.Store.GetString(GameSettings.ControlPatternKey, ""));
        // The shipped bindings are what the file says, whatever the player changed.
        Assert.Equal([(int)Key.W, (int)Key.Up], next.Engine.Input.ShippedBindings.Find("Vertical")!.PositiveKeys);
    }

    /// <summary>
    /// Each row is the saved text and a fragment of the reason the log must give. The "87" row
    /// matters because .NET's enum parsing accepts digit strings, so a plain parse would let it
    /// through. In the last row the empty key list sits beside an unknown field, and the test still
    /// expects W, so one bad field discards the whole entry.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries() => new()
    {
        { "{\"positive\": [\"W\"", "not JSON" },
        { "[\"W\"]", "expected an object" },
        { "{\"positive\": [\"Wq\"]}", "'Wq' is not a key name" },
        { "{\"positive\": [\"87\"]}", "'87' is not a key name" },
        { "{\"positiveButtons\": [\"Jump\"]}", "'Jump' is not a pad button name" },
        { "{\"deadZone\": 7}", "deadZone: expected a number from 0 to 0.9" },
        { "{\"sensitivity\": \"fast\"}", "sensitivity: expected a number" },
        { "{\"positive\": [], \"speed\": 2}", "unknown field 'speed'" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_bindings_entry_falls_back_to_the_shipped_axis_with_a_log_line_and_loses_nothing_else(string saved, string why)
    {
        var store = new MemoryPreferencesStore();
        using (var first = new SettingsRig(store))
        {
            // A sound entry and a setting saved beside the damaged one, to show that the fallback
            // stays with the one axis.
            ControlBindings.Rebind(first.Engine, new BindingSlot("ExcvatorBody", 1, BindingDevice.Keyboard), (int)Key.E);
            GameSettings.Set(GameSettings.MasterVolume, 40);
        }
        // Written straight to the store after the first rig is gone, so only the next start meets
        // the damaged text.
        store.SetString(ControlBindings.KeyOf("ExcvatorArm"), saved);
        store.Flush();

        using var next = new SettingsRig(store);
        Assert.Equal(["W"], next.Keys("ExcvatorArm", 1));
        Assert.Equal(["S"], next.Keys("ExcvatorArm", -1));
        // Single also fails if the same damage is reported twice.
        var line = Assert.Single(next.Host.LogLines, l => l.Contains("ExcvatorArm"));
        Assert.Contains("damaged", line);
        Assert.Contains(why, line);
        Assert.Equal(["E"], next.Keys("ExcvatorBody", 1));
        Assert.Equal(0.4f, next.Engine.Audio.MasterVolume, 3);
        // The damaged entry is left for the player's next rebinding to replace, not erased.
        Assert.Equal(saved, store.GetString(ControlBindings.KeyOf("ExcvatorArm"), ""));
    }

    [Fact]
    public void An_out_of_range_setting_reads_as_its_default_with_a_log_line()
    {
        var store = new MemoryPreferencesStore();
        // The raw store calls put values in place that the settings must reject when they are
        // read.
        store.SetInt(GameSettings.UiScale.Key, 900);
        store.SetInt(GameSettings.Quality.Key, -2);
        store.SetString(GameSettings.ControlPatternKey, "joystick");
        using var rig = new SettingsRig(store);
        Assert.Equal(1f, rig.Engine.Ui.Scale);
        Assert.Equal(float.PositiveInfinity, rig.Engine.Rendering.Quality.DrawDistance);
        Assert.Equal("keyboard", GameSettings.ControlPattern);
        Assert.Contains(rig.Host.LogLines, l => l.Contains("settings.uiScale") && l.Contains("900"));
        Assert.Contains(rig.Host.LogLines, l => l.Contains("settings.quality"));
        Assert.Contains(rig.Host.LogLines, l => l.Contains(GameSettings.ControlPatternKey));
    }

    [Fact]
    public void The_hud_size_of_the_run_wins_until_the_player_steps_it_on_the_settings_screen()
    {
        var store = new MemoryPreferencesStore();
        store.SetInt(GameSettings.UiScale.Key, 90);
        using var rig = new SettingsRig(store);
        GameSettings.UiScaleForRun = 130;
        // The run's size is applied over the saved one without being written: the scale becomes
        // 1.3 while the store still holds 90.
        GameSettings.Apply(rig.Engine);
        Assert.Equal(1.3f, rig.Engine.Ui.Scale, 3);
        Assert.Equal(90, store.GetInt(GameSettings.UiScale.Key, 0));

        // Depends on the HUD size being the first row of page 3; reordering the pages or rows
        // breaks the cast or the values below.
        var row = (ChoiceRow)SettingsPages.Build(3, rig.Engine, new System.Runtime.CompilerServices.StrongBox<int>())[0];
        Assert.Equal("130 %", row.Value());
        row.Step(1);
        // A step goes from the size in use, is saved at once and applied at once.
        Assert.Null(GameSettings.UiScaleForRun);
        // One step adds 5 to the 130 in use, giving 135; stepping from the saved 90 would have
        // given 95.
        Assert.Equal(135, store.GetInt(GameSettings.UiScale.Key, 0));
        Assert.Equal(1.35f, rig.Engine.Ui.Scale, 3);
        // Ten more steps would reach 185 if nothing stopped them, so this shows that stepping ends
        // at Max.
        for (var i = 0; i < 10; i++) row.Step(1);
        Assert.Equal(GameSettings.UiScale.Max, store.GetInt(GameSettings.UiScale.Key, 0));
    }

    [Fact]
    public void Every_setting_is_applied_to_the_engine_at_start_and_survives_reopening_the_saved_file()
    {
        var folder = Directory.CreateTempSubdirectory("gw-settings-file-").FullName;
        try
        {
            // Usings are disposed in reverse order, so the rig closes before its store, and the
            // file is closed before the second block opens it again.
            using (var store = new SqlitePreferencesStore(folder, new Log()))
            using (var rig = new SettingsRig(store))
            {
                GameSettings.Set(GameSettings.MasterVolume, 70);
                GameSettings.Set(GameSettings.EffectsVolume, 20);
                GameSettings.Set(GameSettings.Mute, 1);
                GameSettings.Set(GameSettings.Shadows, 0);
                GameSettings.Set(GameSettings.Quality, 0);
                GameSettings.Set(GameSettings.ShowFrameTime, 1);
                GameSettings.Set(GameSettings.InvertCamera, 1);
                GameSettings.Set(GameSettings.UiScale, 140);
                GameSettings.Set(GameSettings.SafePalette, 1);
                GameSettings.Set(GameSettings.ExcavatorAssist, 1);
                ControlBindings.Rebind(rig.Engine, new BindingSlot("Drop", 1, BindingDevice.Keyboard), (int)Key.Enter);
            }
            using (var store = new SqlitePreferencesStore(folder, new Log()))
            using (var rig = new SettingsRig(store))
            {
                var e = rig.Engine;
                Assert.Equal(0.7f, e.Audio.MasterVolume, 3);
                Assert.Equal(0.2f, e.Audio.GroupVolume(AudioGroup.Effects), 3);
                Assert.True(e.Audio.Muted);
                // Mute silences the level that is heard, while the group volume checked above
                // keeps its 0.2.
                Assert.Equal(0f, e.Audio.LevelOf(AudioGroup.Machine));
                Assert.False(e.Rendering.Quality.ShadowsAllowed);
                // The saved quality is an index into the presets, so 0 selects the first.
                Assert.Equal(QualityPreset.All[0].DrawDistance, e.Rendering.Quality.DrawDistance);
                Assert.True(e.Rendering.Quality.ShowFrameTime);
                Assert.True(e.Rendering.Quality.SafePalette);
                Assert.True(e.Input.InvertCameraVertical);
                Assert.Equal(1.4f, e.Ui.Scale, 3);
                Assert.Equal(1, store.GetInt(GameSettings.ExcavatorAssist.Key, 0));
                Assert.Equal(["Enter"], rig.Keys("Drop", 1));
                // The progress entries keep their own keys beside the settings.
                Assert.Equal(1, store.GetInt("levelUnlock", 1));
            }
        }
        finally
        {
            // Both stores are disposed by the time this runs, even after a failed assertion, so no
            // open file blocks the delete.
            Directory.Delete(folder, recursive: true);
        }
    }
}
