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
/// </summary>
public sealed class LevelTiles : Component
{
    public const string NumberChild = "Number";
    public const string TitleChild = "Name";

    public NodeTemplate? tile;
    public LevelSelection? selection;

    /// <summary>Distance between the centres of neighbouring tiles, across and down.</summary>
    public Vector2 spacing = new(340f, 340f);

    public int perRow = 5;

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
        var rect = node.GetComponent<RectTransform>();
        if (rect is not null) rect.anchoredPosition = Place(entry.Number - 1, count);
        SetText(node, NumberChild, entry.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(node, TitleChild, entry.Title);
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

    // Rows of perRow, each centred; the last row holds what is left, centred too.
    private Vector2 Place(int index, int count)
    {
        var across = Math.Max(1, perRow);
        var rows = (count + across - 1) / across;
        var row = index / across;
        var inRow = row == rows - 1 ? count - row * across : across;
        var column = index % across;
        return new Vector2((column - (inRow - 1) / 2f) * spacing.X, ((rows - 1) / 2f - row) * spacing.Y);
    }

    private static void SetText(Node tile, string child, string text)
    {
        var label = tile.Find(child)?.GetComponent<Text>();
        if (label is not null) label.text = text;
    }
}
