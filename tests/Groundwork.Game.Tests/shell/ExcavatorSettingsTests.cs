/*
 * Writes a raw value into a store, wires a host to that store, and reads the setting back together
 * with the host's log. The order matters: the save comes before the wiring, and the value for this
 * run after it, because wiring starts the class-wide values afresh.
 */
using Groundwork.Game.Machines;
using Groundwork.Game.Shell;
using Groundwork.Platform.Storage;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Shell;

/// <summary>
/// The excavator settings as saved by the settings screen, with this run's values (command line,
/// settings.json) winning; a damaged saved value reads as the default, says so once in the log
/// and stays in the store untouched.
/// </summary>
public sealed class ExcavatorSettingsTests
{
    /// <summary>
    /// Case does not matter in a saved name. A missing key gives Keyboard silently, but an empty
    /// text counts as damaged and warns. When the run names a pattern, a damaged save is not
    /// reported, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Keyboard", false)]
    [InlineData("iso", null, "Iso", false)]
    [InlineData("SAE", null, "Sae", false)]
    [InlineData("sae", "Iso", "Iso", false)]
    [InlineData("jcb", null, "Keyboard", true)]
    [InlineData("", null, "Keyboard", true)]
    [InlineData("jcb", "Sae", "Sae", false)]
    public void The_pattern_is_the_run_s_then_the_saved_one_then_keyboard(string? saved, string? forRun, string expected, bool warned)
    {
        var store = new MemoryPreferencesStore();
        if (saved is not null) store.SetString(ExcavatorSettings.ControlPatternKey, saved);
        var host = GameHosts.Wired(preferences: store);
        ExcavatorSettings.PatternForRun = forRun is null ? null : Enum.Parse<ControlPattern>(forRun);
        Assert.Equal(expected, ExcavatorSettings.Pattern.ToString());
        Assert.Equal(warned, host.LogLines.Any(l => l.Contains(ExcavatorSettings.ControlPatternKey)));
        // Reading must not repair the save; the fallback "?" would show that the key had gone.
        if (saved is not null) Assert.Equal(saved, store.GetString(ExcavatorSettings.ControlPatternKey, "?"));
    }

    /// <summary>
    /// Only 0 and 1 are valid, so 7 reads as off with a warning. The run's value is nullable so
    /// that false can override a saved 1, while null leaves the saved value in charge.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(1, null, true, false)]
    [InlineData(0, true, true, false)]
    [InlineData(1, false, false, false)]
    [InlineData(7, null, false, true)]
    public void Assist_is_the_run_s_then_the_saved_one_then_off(int? saved, bool? forRun, bool expected, bool warned)
    {
        var store = new MemoryPreferencesStore();
        if (saved is { } s) store.SetInt(ExcavatorSettings.AssistKey, s);
        var host = GameHosts.Wired(preferences: store);
        ExcavatorSettings.AssistForRun = forRun;
        Assert.Equal(expected, ExcavatorSettings.Assist);
        Assert.Equal(warned, host.LogLines.Any(l => l.Contains(ExcavatorSettings.AssistKey)));
    }

    [Fact]
    public void A_saved_text_where_the_assist_switch_belongs_is_named_in_the_warning()
    {
        var store = new MemoryPreferencesStore();
        store.SetString(ExcavatorSettings.AssistKey, "on");
        var host = GameHosts.Wired(preferences: store);
        Assert.False(ExcavatorSettings.Assist);
        Assert.Contains(host.LogLines, l => l.Contains("'on'") && l.Contains("not 0 or 1"));
    }
}
