/*
 * Builds a small content folder on disk, loads its menu scenes through a headless host, and checks
 * the tiles that LevelTiles makes from the level list. The constructor writes the list, the tile
 * prefab and two scenes, one showing all tiles and one with pages, then wires the game to an
 * in-memory store. A test sets the unlocked level first, then loads a scene, runs a frame, and
 * taps through the input system as a player would. Results are read from the nodes, the
 * selection's buttons and the store.
 */
using Groundwork.Game;
using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Storage;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

/// <summary>The level selection's tiles made from a level list of seven levels (more than one row).</summary>
public sealed class LevelTilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("gw-tiles-").FullName;
    /// <summary>
    /// Kept in a field because the game writes through it and the test reads the chosen level back
    /// from it.
    /// </summary>
    private readonly MemoryPreferencesStore _store = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// Files come first and the host after them. The game's wiring is attached before a test loads
    /// a scene, so the scene's components start with their preferences ready.
    /// </summary>
    public LevelTilesTests()
    {
        Write("levels.json", "{ \"levels\": [" + string.Join(",", Enumerable.Range(1, 7).Select(n =>
            $"{{ \"number\": {n}, \"name\": \"Site{n}\", \"title\": \"SITE {n}\", \"prefab\": \"levels/Site{n}\", \"machine\": \"machines/M\", \"description\": \"-\" }}")) + "] }");
        // The tile's texts are found by the child names "Number" and "Name", so renaming a child
        // here breaks the lookups in the test.
        Write("prefabs/ui/Tile.prefab.json", """
            { "name": "Tile", "components": [ { "type": "RectTransform", "sizeDelta": [200, 200] }, { "type": "Button" } ],
              "children": [
                { "name": "Number", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
                { "name": "Name", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """);
        Write("scenes/Menu.scene.json", """
            { "nodes": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Selection", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "LevelSelection" } ],
                "children": [ { "name": "Tiles", "components": [ { "type": "RectTransform", "sizeDelta": [1600, 700] },
                  { "type": "LevelTiles", "tile": "ui/Tile", "selection": "/Canvas/Selection", "spacing": [300, 320], "perRow": 5 } ] } ] } ] } ] }
            """);
        // Three tiles to a page in a single row. The arrows sit at 800 to either side, clear of
        // the tiles, whose centres reach 300, so a tap on an arrow can't land on a tile. Each
        // arrow calls its LevelTiles method by name, as scene data and not through code.
        Write("scenes/Paged.scene.json", """
            { "nodes": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Selection", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "LevelSelection" } ],
                "children": [
                  { "name": "Tiles", "components": [ { "type": "RectTransform", "sizeDelta": [1600, 700] },
                    { "type": "LevelTiles", "tile": "ui/Tile", "selection": "/Canvas/Selection", "spacing": [300, 320], "perRow": 3, "perPage": 3,
                      "previous": "/Canvas/Selection/Previous", "next": "/Canvas/Selection/Next", "pageLabel": "/Canvas/Selection/Page" } ] },
                  { "name": "Previous", "components": [ { "type": "RectTransform", "anchoredPosition": [-800, 0], "sizeDelta": [100, 100] }, { "type": "Image" },
                    { "type": "Button", "onClick": [ { "target": "/Canvas/Selection/Tiles", "type": "LevelTiles", "method": "btnPreviousPage" } ] } ] },
                  { "name": "Next", "components": [ { "type": "RectTransform", "anchoredPosition": [800, 0], "sizeDelta": [100, 100] }, { "type": "Image" },
                    { "type": "Button", "onClick": [ { "target": "/Canvas/Selection/Tiles", "type": "LevelTiles", "method": "btnNextPage" } ] } ] },
                  { "name": "Page", "components": [ { "type": "RectTransform", "anchoredPosition": [0, -400] }, { "type": "Text" } ] } ] } ] } ] }
            """);
        // Both assemblies are registered because the scene files name component types from each,
        // such as Button from the platform and LevelTiles from the game.
        var registry = new TypeRegistry().Register(typeof(Node).Assembly).Register(typeof(LevelTiles).Assembly);
        _host = new HeadlessHost(new ContentSceneSource(_content, registry));
        GameWiring.Attach(_host.Engine, new GameWiringOptions { Preferences = _store });
        // A fixed size makes the stretched selection panel and the screen points used for taps
        // come out the same on every run.
        _host.Engine.Ui.ScreenSize = new Vector2(1920f, 1080f);
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
    }

    private void Write(string file, string text)
    {
        // Names such as "prefabs/ui/Tile.prefab.json" contain folders that don't exist yet, and
        // writing the file would fail without them.
        var full = Path.Combine(_content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Each_level_gets_a_tile_in_centred_rows_that_starts_it()
    {
        // Unlocks all seven levels, so the tap on the sixth tile below isn't refused as locked.
        Preferences.Instance.LevelUnlock = 7;
        Assert.True(_host.Engine.Scenes.LoadSceneNow("Menu"));
        _host.Frame();
        var selection = _host.Engine.Scenes.FindNode("/Canvas/Selection")!.GetComponent<LevelSelection>()!;

        Assert.Equal(Enumerable.Range(1, 7).Select(n => "Level" + n), selection.levels.Select(b => b.Node.Name));
        // Five tiles 300 apart run from -600 to 600. The two left over are centred by themselves
        // at -150 and 150, not lined up with the first row. The rows are 320 apart, so they lie at
        // 160 and -160.
        Vector2[] expected = [new(-600, 160), new(-300, 160), new(0, 160), new(300, 160), new(600, 160), new(-150, -160), new(150, -160)];
        Assert.Equal(expected, selection.levels.Select(b => b.GetComponent<RectTransform>()!.anchoredPosition));
        Assert.Equal("6", selection.levels[5].Node.Find("Number")!.GetComponent<Text>()!.text);
        Assert.Equal("SITE 6", selection.levels[5].Node.Find("Name")!.GetComponent<Text>()!.text);

        // Index 5 is level 6. The tap goes to the tile's place on the screen, so it also checks
        // that nothing covers the button.
        _host.Engine.Input.Pointer.Tap(selection.levels[5].GetComponent<RectTransform>()!.ScreenCenter);
        _host.Frames(2);
        Assert.Equal(6, _store.GetInt("level", -1));
    }

    // Seven levels, three to a page: the page of the highest unlocked level shows first.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 2)]
    public void Pages_open_at_the_highest_unlocked_level_and_turn_with_the_arrows(int unlocked, int firstPage)
    {
        // Set before the scene loads, because the opening page is chosen from it.
        Preferences.Instance.LevelUnlock = unlocked;
        Assert.True(_host.Engine.Scenes.LoadSceneNow("Paged"));
        _host.Frame();
        var tiles = _host.Engine.Scenes.FindNode("/Canvas/Selection/Tiles")!.GetComponent<LevelTiles>()!;
        var previous = _host.Engine.Scenes.FindNode("/Canvas/Selection/Previous")!;
        var next = _host.Engine.Scenes.FindNode("/Canvas/Selection/Next")!;
        var label = _host.Engine.Scenes.FindNode("/Canvas/Selection/Page")!.GetComponent<Text>()!;

        // Checks page number, tiles, arrows and label together, so they can't drift apart. Tiles
        // of other pages remain children of the node and are merely switched off.
        void AssertPage(int page)
        {
            Assert.Equal(page, tiles.Page);
            var shown = tiles.Node.Children.Where(t => t.ActiveSelf).Select(t => t.Name);
            // The last page may be short: page 2 starts at level 7 and has Math.Min(3, 7 - 6) = 1
            // tile.
            Assert.Equal(Enumerable.Range(page * 3 + 1, Math.Min(3, 7 - page * 3)).Select(n => "Level" + n), shown);
            Assert.Equal((page > 0, page < 2), (previous.ActiveSelf, next.ActiveSelf));
            // Pages count from 0 in code but from 1 on the label, so page 2 reads "3 / 3".
            Assert.Equal($"{page + 1} / 3", label.text);
        }

        AssertPage(firstPage);
        // The last page has no next arrow, so that case turns back from page 2 to 1, while the
        // others turn forward.
        var arrow = firstPage < 2 ? next : previous;
        _host.Engine.Input.Pointer.Tap(arrow.GetComponent<RectTransform>()!.ScreenCenter);
        _host.Frames(2);
        AssertPage(firstPage < 2 ? firstPage + 1 : firstPage - 1);
    }
}
