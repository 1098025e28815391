using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// Builds the level selection's tiles from the level list when the panel first opens: one copy
/// of <see cref="tile"/> per level, named "Level<i>k</i>", with the level's number and title,
/// its button calling <c>LevelSelection.btnSelectLevel(k)</c>, laid out in centred rows of
/// <see cref="perRow"/>; <see cref="selection"/> gets them as its <c>levels</c> before it starts.
/// More levels than <see cref="perPage"/> are shown a page at a time: the page of the highest
/// unlocked level first, <see cref="previous"/> and <see cref="next"/> turn the pages (each hidden
/// where there is no page to turn to) and <see cref="pageLabel"/> says "2 / 3". Each tile's
/// "Stars" row shows the level's best stars: <see cref="starEarned"/> for each star won,
/// <see cref="starMissing"/> for the rest. A level with a kept best run shows its "WatchSlot/Watch"
/// button, which plays that run in the replay viewer.
/// </summary>
public sealed class LevelTiles : Component
{
    public const string NumberChild = "Number";
    public const string TitleChild = "Name";
    public const string StarsChild = "Stars";
    public const string WatchChild = "WatchSlot/Watch";

    public NodeTemplate? tile;
    public LevelSelection? selection;

    /// <summary>Distance between the centres of neighbouring tiles, across and down.</summary>
    public Vector2 spacing = new(340f, 340f);

    public int perRow = 5;

    /// <summary>Tiles on one page; 0 puts every tile on one page.</summary>
    public int perPage = 10;

    public Button? previous;
    public Button? next;
    public Text? pageLabel;
    public UiColor starEarned = UiColor.White;
    public UiColor starMissing = UiColor.White;

    private readonly List<Node> _tiles = [];
    private int _page;

    /// <summary>The page showing, from 0.</summary>
    public int Page => _page;

    public int PageCount => PageSize == 0 ? 1 : Math.Max(1, (_tiles.Count + PageSize - 1) / PageSize);

    private int PageSize => perPage <= 0 ? 0 : perPage;

    protected override void Awake()
    {
        if (tile is null || selection is null)
        {
            Logger?.Error($"LevelTiles on {Node.Path}: needs a tile template and the LevelSelection");
            return;
        }
        var list = LevelList.Of(Engine!);
        if (list is null) return;
        var buttons = new List<Button>(list.Count);
        foreach (var entry in list.Entries)
            if (Build(entry, list.Count) is { } button) buttons.Add(button);
        selection.levels = [.. buttons];
        var unlocked = Math.Clamp(Preferences.Instance.LevelUnlock, 1, Math.Max(1, _tiles.Count));
        ShowPage(PageSize == 0 ? 0 : (unlocked - 1) / PageSize);
    }

    public void btnNextPage() => ShowPage(_page + 1);

    public void btnPreviousPage() => ShowPage(_page - 1);

    /// <summary>Shows page <paramref name="page"/> (clamped to the pages there are) and hides the other tiles.</summary>
    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, PageCount - 1);
        for (var i = 0; i < _tiles.Count; i++)
            _tiles[i].SetActive(PageSize == 0 || i / PageSize == _page);
        previous?.Node.SetActive(_page > 0);
        next?.Node.SetActive(_page < PageCount - 1);
        if (pageLabel is not null)
        {
            pageLabel.Node.SetActive(PageCount > 1);
            pageLabel.text = $"{_page + 1} / {PageCount}";
        }
    }

    private Button? Build(LevelEntry entry, int count)
    {
        Node node;
        try
        {
            node = tile!.Instantiate(Engine!);
        }
        catch (LevelDataException ex)
        {
            Logger?.Error($"LevelTiles: the tile {tile} cannot be built: {ex.Message}");
            return null;
        }
        node.Name = "Level" + entry.Number;
        node.SetParent(Node, worldPositionStays: false);
        _tiles.Add(node);
        var rect = node.GetComponent<RectTransform>();
        if (rect is not null) rect.anchoredPosition = Place(entry.Number - 1, count);
        SetText(node, NumberChild, entry.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(node, TitleChild, entry.Title);
        ShowStars(node, Preferences.Instance.BestOf(entry.Name)?.Stars ?? 0);
        ShowWatch(node, entry);
        var button = node.GetComponent<Button>();
        if (button is null)
        {
            Logger?.Error($"LevelTiles: the tile {tile} has no Button");
            return null;
        }
        var call = EventCall.TryBind(selection!, nameof(LevelSelection.btnSelectLevel), entry.Number, out var why);
        if (call is null) Logger?.Error("LevelTiles: " + why);
        else button.onClick.AddCall(call);
        return button;
    }

    /// <summary>"Watch best run": plays level <paramref name="levelNum"/>'s kept best run (the button shows only where there is one).</summary>
    public void btnWatchBestRun(int levelNum)
    {
        if (LevelList.Of(Engine!)?.Level(levelNum) is not { } entry) return;
        selection?.PlaySound();
        if (!Replays.ReplayViewer.Watch(Engine!, entry)) ShowWatch(_tiles[levelNum - 1], entry);
    }

    // Loading the run checks it: a damaged one is set aside (logged) and shows no button.
    private void ShowWatch(Node tile, LevelEntry entry)
    {
        if (tile.Find(WatchChild) is not { } watch) return;
        var kept = Replays.BestRuns.Current?.Load(entry.Name) is not null;
        watch.SetActive(kept);
        if (!kept || watch.GetComponent<Button>() is not { } button || button.onClick.Calls.Count > 0) return;
        var call = EventCall.TryBind(this, nameof(btnWatchBestRun), entry.Number, out var why);
        if (call is null) Logger?.Error("LevelTiles: " + why);
        else button.onClick.AddCall(call);
    }

    // Rows of perRow, each centred; the last row of a page holds what is left, centred too.
    private Vector2 Place(int index, int count)
    {
        if (PageSize > 0)
        {
            var pageStart = index / PageSize * PageSize;
            count = Math.Min(PageSize, count - pageStart);
            index -= pageStart;
        }
        var across = Math.Max(1, perRow);
        var rows = (count + across - 1) / across;
        var row = index / across;
        var inRow = row == rows - 1 ? count - row * across : across;
        var column = index % across;
        return new Vector2((column - (inRow - 1) / 2f) * spacing.X, ((rows - 1) / 2f - row) * spacing.Y);
    }

    // The row's images in order, lit up to the best stars.
    private void ShowStars(Node tile, int stars)
    {
        if (tile.Find(StarsChild) is not { } row) return;
        for (var i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).GetComponent<Image>() is { } star) star.color = i < stars ? starEarned : starMissing;
    }

    private static void SetText(Node tile, string child, string text)
    {
        var label = tile.Find(child)?.GetComponent<Text>();
        if (label is not null) label.text = text;
    }
}
