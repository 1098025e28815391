/*
 * Checks what becomes of saved progress when the store holds an unusable highest level or refuses
 * a write. Each test saves a starting state through a ShellHost; all but the first then add a
 * gameplay rig, run a frame, complete the level and read back the panel, the notice or the store.
 * Preferences.Store and Preferences.Log are static, so what one test puts there outlives its own
 * locals. FailingStore sits between the preferences and the real store to tell values written from
 * values committed.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Storage;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

// Saved progress the game cannot write, or cannot use as stored: the level flow goes on, the
// player is told, and the next save tries again.
public sealed class UnsavedProgressTests : IDisposable
{
    /// <summary>
    /// The log is static and would otherwise go on pointing at the engine of a shell already
    /// disposed.
    /// </summary>
    public void Dispose() => Preferences.Log = null;

    [Theory]
    [InlineData(-7, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(4, 4, false)]
    public void A_highest_unlocked_level_below_1_is_read_as_1_saved_back_and_warned_of(int stored, int read, bool corrected)
    {
        using var shell = new ShellHost();
        Preferences.Log = shell.Engine.Log;
        shell.Save(level: 1, levelUnlock: stored);

        Assert.Equal(read, shell.Prefs.LevelUnlock);

        // -99 matches no expected value, so a key missing from the store cannot pass for a
        // corrected one.
        Assert.Equal(read, shell.Store.GetInt("levelUnlock", -99));
        Assert.Equal(corrected, shell.Logged($"Preferences: levelUnlock {stored} is below 1; using 1"));
    }

    [Fact]
    public void From_a_stored_0_the_first_level_unlocks_the_second_when_completed()
    {
        using var shell = new ShellHost();
        // The stored 0 has to count as 1 before the completion adds to it; counting on from the
        // raw 0 would unlock only level 1.
        shell.Save(level: 1, levelUnlock: 0);
        var rig = GameplayRig.Build(3).AddTo(shell);
        shell.Frame();

        rig.Manager.LevelComplete();
        shell.Frames(2);

        Assert.Equal(2, shell.Store.GetInt("levelUnlock", -1));
    }

    [Fact]
    public void A_level_completed_while_the_save_fails_shows_its_panel_with_the_reason_and_the_next_save_retries()
    {
        using var shell = new ShellHost();
        shell.Save(level: 2, levelUnlock: 2);
        var store = new FailingStore(shell.Store);
        Preferences.Store = store;
        Preferences.Log = shell.Engine.Log;
        var rig = GameplayRig.Build(4).AddTo(shell);
        var notice = Notice(rig);
        shell.Frame();
        // Set only after the first frame, so the rig starts on a working store and the completion
        // is what meets the failure.
        store.FailWith = "the disk is full";

        rig.Manager.LevelComplete();
        shell.Frames(2);

        Assert.True(rig.LevelComplete.ActiveSelf);
        Assert.True(notice.Node.ActiveSelf);
        Assert.Equal("Progress could not be saved: the disk is full.", notice.text);
        Assert.Contains("Preferences could not be saved to 'prefs.db': disk full", shell.Log);
        // Memory has moved on to 3 while the last commit still holds 2: a failed save does not
        // take the unlock back.
        Assert.Equal(3, shell.Prefs.LevelUnlock);
        Assert.Equal(2, store.Committed("levelUnlock"));

        // Going on to level 3 saves again, and that flush also commits the unlock left over from
        // the failed try.
        store.FailWith = null;
        rig.Manager.btn_Next();

        Assert.Null(shell.Prefs.SaveProblem);
        Assert.Equal((3, 3), (store.Committed("level"), store.Committed("levelUnlock")));
    }

    [Fact]
    public void The_notice_stays_hidden_when_the_save_went_through()
    {
        using var shell = new ShellHost();
        shell.Save(level: 1, levelUnlock: 1);
        var rig = GameplayRig.Build(3).AddTo(shell);
        var notice = Notice(rig);
        // Shown beforehand, so finding it hidden at the end proves that the game switched it off.
        notice.Node.SetActive(true);
        shell.Frame();

        rig.Manager.LevelComplete();
        shell.Frames(2);

        Assert.True(rig.LevelComplete.ActiveSelf);
        Assert.False(notice.Node.ActiveSelf);
    }

    private static Text Notice(GameplayRig rig)
    {
        var node = new Node("SaveNotice");
        node.SetParent(rig.LevelComplete, worldPositionStays: false);
        node.SetActive(false);
        var text = node.AddComponent<Text>();
        rig.Manager.txtSaveNotice = text;
        return text;
    }

    /// <summary>Passes everything to a real store; while <see cref="FailWith"/> is set, its commits fail as a full disk's would.</summary>
    private sealed class FailingStore(IPreferencesStore inner) : IPreferencesStore
    {
        private readonly Dictionary<string, int> _committed = new()
        {
            ["level"] = inner.GetInt("level", 1),
            ["levelUnlock"] = inner.GetInt("levelUnlock", 1),
        };

        public string? FailWith { get; set; }

        /// <summary>The value as the last commit that went through left it.</summary>
        public int Committed(string key) => _committed[key];

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        /// <summary>
        /// Writes reach the inner store even while commits fail, so reading that store would show 3
        /// where Committed still says 2.
        /// </summary>
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();

        public void Flush()
        {
            // Throws before the flush and the copy below, so the committed values stay as the last
            // good flush left them.
            if (FailWith is { } reason) throw new PreferencesStoreException("Preferences could not be saved to 'prefs.db': disk full", reason: reason);
            inner.Flush();
            foreach (var key in _committed.Keys) _committed[key] = inner.GetInt(key, -1);
        }
    }
}
