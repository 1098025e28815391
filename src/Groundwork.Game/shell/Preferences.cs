using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;

namespace Groundwork.Game.Shell;

/// <summary>
/// The player's saved progress. Every property write saves all eight entries and flushes the
/// store, so a crash right after any change keeps it. A save that cannot be written (disk full,
/// read-only file or folder) does not stop the game: the values stay in memory and pending in the
/// store, so the next save tries again, the log names the file and the error, and
/// <see cref="SaveProblem"/> says why for the player. Values are taken from the store as they
/// are (range checks against the level count belong to level flow), except a highest unlocked
/// level below 1, which would lock every level.
/// </summary>
public sealed partial class Preferences
{
    private static Preferences? _instance { get => ClassWideState.Current.Preferences; set => ClassWideState.Current.Preferences = value; }
    private static IPreferencesStore _store { get => ClassWideState.Current.PreferencesStore; set => ClassWideState.Current.PreferencesStore = value; }

    private int _level = 1;
    private int _levelUnlock = 1;
    private int _score;
    private int _rateUs = 1;
    private int _SwordSelected = 1;
    private int _Sword1Unlock;
    private int _Sword2Unlock;
    private int _control = 1;

    private Preferences()
    {
    }

    /// <summary>The store the shared object reads and writes; boot sets it before the first <see cref="Instance"/>.</summary>
    public static IPreferencesStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where a failed save and a corrected value are reported; boot sets it with <see cref="Store"/>.</summary>
    public static Log? Log { get => ClassWideState.Current.PreferencesLog; set => ClassWideState.Current.PreferencesLog = value; }

    /// <summary>Why the last save could not be written, in a few words; null once a save went through.</summary>
    public string? SaveProblem { get; private set; }

    public static Preferences Instance
    {
        get
        {
            if (_instance is null)
            {
                var created = new Preferences();
                created.Load();
                _instance = created;
            }
            return _instance;
        }
    }

    public int Level { get => _level; set { _level = value; Save(); } }
    public int LevelUnlock { get => _levelUnlock; set { _levelUnlock = value; Save(); } }
    public int Score { get => _score; set { _score = value; Save(); } }
    public int RateUs { get => _rateUs; set { _rateUs = value; Save(); } }
    public int SwordSelected { get => _SwordSelected; set { _SwordSelected = value; Save(); } }
    public int Sword1Unlock { get => _Sword1Unlock; set { _Sword1Unlock = value; Save(); } }
    public int Sword2Unlock { get => _Sword2Unlock; set { _Sword2Unlock = value; Save(); } }
    public int Control { get => _control; set { _control = value; Save(); } }

    public void Load()
    {
        var store = _store;
        _level = store.GetInt("level", 1);
        _levelUnlock = store.GetInt("levelUnlock", 1);
        _score = store.GetInt("score", 0);
        _rateUs = store.GetInt("rateUs", 1);
        _control = store.GetInt("control", 1);
        _SwordSelected = store.GetInt("swordSelected", 1);
        _Sword1Unlock = store.GetInt("sword1Unlock", 0);
        _Sword2Unlock = store.GetInt("sword2Unlock", 0);
        if (_levelUnlock < 1)
        {
            Log?.Warn($"Preferences: levelUnlock {_levelUnlock} is below 1; using 1");
            _levelUnlock = 1;
            Save();
        }
    }

    public void Save()
    {
        var store = _store;
        store.SetInt("level", _level);
        store.SetInt("levelUnlock", _levelUnlock);
        store.SetInt("score", _score);
        store.SetInt("rateUs", _rateUs);
        store.SetInt("swordSelected", _SwordSelected);
        store.SetInt("sword1Unlock", _Sword1Unlock);
        store.SetInt("sword2Unlock", _Sword2Unlock);
        store.SetInt("control", _control);
        Flush(store);
    }

    /// <summary>Deletes every entry of the store (other components' too), then reloads the defaults.</summary>
    public void Reset()
    {
        _store.DeleteAll();
        Flush(_store);
        Load();
    }

    private void Flush(IPreferencesStore store)
    {
        try
        {
            store.Flush();
            SaveProblem = null;
        }
        catch (PreferencesStoreException e)
        {
            SaveProblem = e.Reason;
            Log?.Error(e.Message);
        }
    }
}
