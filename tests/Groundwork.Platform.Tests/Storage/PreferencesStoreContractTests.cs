/*
 * Holds the in-memory and the SQLite store to one contract by running the same test bodies over
 * both kinds. `Create` hides which store is in use; for SQLite, `Reopen` flushes, closes and opens
 * the folder again, so the assertions that follow read what reached the file. The SQLite stores
 * opened here are recorded in `_open` and closed before the folder is deleted.
 */
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;

namespace Groundwork.Platform.Tests.Storage;

/// <summary>Behaviour both stores share; the SQLite one is also checked after a flush and reopen.</summary>
public sealed class PreferencesStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _open = [];

    public enum Kind { Memory, Sqlite }

    public static TheoryData<Kind, string, object> Entries()
    {
        var data = new TheoryData<Kind, string, object>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            data.Add(kind, "level", 7);
            data.Add(kind, "min", int.MinValue);
            data.Add(kind, "max", int.MaxValue);
            data.Add(kind, "numberAsText", "12");
            data.Add(kind, "empty", "");
            // SQL text and quotes must come back unchanged, which shows that keys and values are
            // handled as data and not as part of a statement.
            data.Add(kind, "'; DROP TABLE preferences; --", "quote ' double \" ünïcødé");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_reads_back_with_its_type_and_the_other_type_reads_as_default(Kind kind, string key, object value)
    {
        var store = Create(kind);
        if (value is int number) store.SetInt(key, number);
        else store.SetString(key, (string)value);

        AssertEntry(store, key, value);
        if (kind == Kind.Sqlite) AssertEntry(Reopen(store), key, value);
    }

    [Theory]
    [InlineData(Kind.Memory)]
    [InlineData(Kind.Sqlite)]
    public void Deleting_removes_only_what_was_asked_and_later_writes_survive_a_delete_all(Kind kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "three");
        store.Flush();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b", 0));
        if (kind == Kind.Sqlite) store = Reopen(store);
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        // Still pending when DeleteAll runs, so the delete has to cover unflushed changes as well.
        // "d" is set afterwards and must outlive it: applying the delete last at flush time would
        // lose "d".
        store.SetInt("unflushed", 5);
        store.DeleteAll();
        store.SetInt("d", 4);
        if (kind == Kind.Sqlite) store = Reopen(store);
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.False(store.HasKey("unflushed"));
        Assert.Equal(4, store.GetInt("d", 0));
    }

    [Fact]
    public void Two_stores_on_one_folder_see_each_others_commits_and_keep_each_others_keys()
    {
        // Both are open before either writes, so neither can have loaded the other's key at start.
        var first = OpenSqlite();
        var second = OpenSqlite();

        first.SetInt("fromFirst", 1);
        first.Flush();
        second.SetInt("fromSecond", 2);
        second.Flush();
        // The second store has committed by now. If this flush wrote back the first store's whole
        // view instead of its own change, fromSecond could vanish.
        first.SetInt("fromFirst", 3);
        first.Flush();

        var third = OpenSqlite();
        Assert.Equal(3, third.GetInt("fromFirst", 0));
        Assert.Equal(2, third.GetInt("fromSecond", 0));
    }

    /// <summary>
    /// The fallbacks -1 and "default" match no value in Entries, so getting one back proves that
    /// the entry was not found under that type.
    /// </summary>
    private static void AssertEntry(IPreferencesStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        if (value is int number)
        {
            Assert.Equal(number, store.GetInt(key, -1));
            Assert.Equal("default", store.GetString(key, "default"));
        }
        else
        {
            Assert.Equal((string)value, store.GetString(key, "default"));
            Assert.Equal(-1, store.GetInt(key, -1));
        }
    }

    private IPreferencesStore Create(Kind kind) => kind == Kind.Memory ? new MemoryPreferencesStore() : OpenSqlite();

    private SqlitePreferencesStore OpenSqlite()
    {
        var store = new SqlitePreferencesStore(_folder.Path, new Log());
        _open.Add(store);
        return store;
    }

    /// <summary>
    /// Callers must go on with the returned store, since the one passed in is disposed. It also
    /// stays in _open, so it is disposed a second time when the test ends.
    /// </summary>
    private SqlitePreferencesStore Reopen(IPreferencesStore store)
    {
        store.Flush();
        ((IDisposable)store).Dispose();
        return OpenSqlite();
    }

    public void Dispose()
    {
        _open.ForEach(s => s.Dispose());
        _folder.Dispose();
    }
}
