/*
 * Checks how the eight saved progress values are defaulted, loaded, written, reset and kept over a
 * restart. UseStore wires a game to a given store, after which Preferences.Instance works on that
 * store, so each test picks its store first. The Entries table supplies the cases, one per
 * property. Tests that need real storage open SQLite stores on a folder of their own, and Dispose
 * closes these before it deletes the folder.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Shell;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The position in this array decides the number stored for each key in the loading test.
    /// </summary>
    private static readonly string[] Keys =
        ["level", "levelUnlock", "score", "rateUs", "swordSelected", "sword1Unlock", "sword2Unlock", "control"];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "groundwork-tests", Guid.NewGuid().ToString("N"));
    private readonly List<SqlitePreferencesStore> _open = [];

    /// <summary>
    /// Starts each test on an empty store, so values from an earlier test can't leak in through the
    /// shared instance.
    /// </summary>
    public PreferencesTests() => UseStore(new MemoryPreferencesStore());

    /// <summary>Property name, key, default, and how to read and write the property.</summary>
    public sealed record Entry(string Property, string Key, int Default, Func<Preferences, int> Read, Action<Preferences, int> Write)
    {
        /// <summary>
        /// Makes the test runner name each case after its property.
        /// </summary>
        public override string ToString() => Property;
    }

    /// <summary>
    /// The order is part of the check: a write is expected to store the keys in just this sequence.
    /// </summary>
    public static readonly Entry[] Entries =
    [
        new("Level", "level", 1, p => p.Level, (p, v) => p.Level = v),
        new("LevelUnlock", "levelUnlock", 1, p => p.LevelUnlock, (p, v) => p.LevelUnlock = v),
        new("Score", "score", 0, p => p.Score, (p, v) => p.Score = v),
        new("RateUs", "rateUs", 1, p => p.RateUs, (p, v) => p.RateUs = v),
        new("SwordSelected", "swordSelected", 1, p => p.SwordSelected, (p, v) => p.SwordSelected = v),
        new("Sword1Unlock", "sword1Unlock", 0, p => p.Sword1Unlock, (p, v) => p.Sword1Unlock = v),
        new("Sword2Unlock", "sword2Unlock", 0, p => p.Sword2Unlock, (p, v) => p.Sword2Unlock = v),
        new("Control", "control", 1, p => p.Control, (p, v) => p.Control = v),
    ];

    public static TheoryData<Entry> EachEntry() => new(Entries);

    [Theory]
    [MemberData(nameof(EachEntry))]
    public void A_fresh_install_reads_the_default(Entry entry)
    {
        Assert.Equal(entry.Default, entry.Read(Preferences.Instance));
    }

    [Theory]
    [MemberData(nameof(EachEntry))]
    public void Loading_reads_each_stored_value_as_it_is_but_a_locking_unlock(Entry entry)
    {
        var store = new MemoryPreferencesStore();
        // Each key gets a different number, from -100 for level to -107 for control, so a property
        // that reads the wrong key is caught.
        for (var i = 0; i < Keys.Length; i++) store.SetInt(Keys[i], -100 - i);
        UseStore(store);

        // Except a highest unlocked level below 1, which would lock every level (see UnsavedProgressTests).
        var expected = entry.Key == "levelUnlock" ? 1 : -100 - Array.IndexOf(Keys, entry.Key);
        Assert.Equal(expected, entry.Read(Preferences.Instance));
    }

    [Theory]
    [MemberData(nameof(EachEntry))]
    public void Writing_one_property_stores_all_eight_keys_in_order_then_flushes(Entry entry)
    {
        var store = new RecordingStore();
        UseStore(store);

        entry.Write(Preferences.Instance, 42);

        // Writing Score, for instance, should give level=1, levelUnlock=1, score=42, then the
        // other five at their defaults and one flush at the end.
        var expected = Entries.Select(e => $"set {e.Key}={(e == entry ? 42 : e.Default)}").Append("flush");
        Assert.Equal(expected, store.Calls);
    }

    [Fact]
    public void Values_written_before_a_restart_read_back_from_a_new_store_on_the_same_folder()
    {
        UseStore(OpenSqlite());
        for (var i = 0; i < Entries.Length; i++) Entries[i].Write(Preferences.Instance, 10 + i);

        // Closes the first store as a shutdown would, so the second can only know what reached the
        // folder. It stays in _open, so Dispose closes it a second time.
        _open[0].Dispose();
        UseStore(OpenSqlite());

        Assert.Equal(Enumerable.Range(10, Entries.Length), Entries.Select(e => e.Read(Preferences.Instance)));
    }

    [Fact]
    public void Reset_returns_every_value_to_its_default_and_removes_other_components_keys_for_good()
    {
        var store = OpenSqlite();
        UseStore(store);
        store.SetInt("analytics.sessions", 3);
        store.SetString("playerName", "Ann");
        // No entry has 9 as its default, so a value that Reset missed would show.
        foreach (var entry in Entries) entry.Write(Preferences.Instance, 9);

        Preferences.Instance.Reset();

        Assert.Equal(Entries.Select(e => e.Default), Entries.Select(e => e.Read(Preferences.Instance)));
        // Reopens the folder to prove that the keys are gone from storage and not just from
        // memory.
        store.Dispose();
        var reopened = OpenSqlite();
        Assert.DoesNotContain(Keys.Append("analytics.sessions").Append("playerName"), reopened.HasKey);
    }

    // A game starting with this saved progress: the wiring is the only way in.
    private static void UseStore(IPreferencesStore store) => GameHosts.Wired(preferences: store);

    private SqlitePreferencesStore OpenSqlite()
    {
        var store = new SqlitePreferencesStore(_folder, new Log());
        _open.Add(store);
        return store;
    }

    public void Dispose()
    {
        // The stores must let go of their database files first, since an open file can block the
        // deletion on some systems. Tests that stay in memory never create the folder, hence the
        // check.
        _open.ForEach(s => s.Dispose());
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Keeps values in memory and lists integer writes and flushes in call order. Writes of strings
    /// and deletions pass through without being listed, so a test can't see them in Calls.
    /// </summary>
    private sealed class RecordingStore : IPreferencesStore
    {
        private readonly MemoryPreferencesStore _inner = new();

        public List<string> Calls { get; } = [];

        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value)
        {
            Calls.Add($"set {key}={value}");
            _inner.SetInt(key, value);
        }
        public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Flush() => Calls.Add("flush");
    }
}
