using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>
/// The layout pass: places root canvases over the screen, places every rect transform against
/// its parent rect, gathers each sorting root's graphics in draw order (parents before
/// children, siblings in order) with their canvas-group alpha and raycast blocking, and sorts
/// the roots by sorting order. Reuses its lists, so a steady frame allocates nothing.
/// </summary>
internal sealed class UiLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly UiSystem _ui;
    private readonly List<DrawBatch> _batches = [];
    private readonly List<DrawBatch> _pool = [];

    public UiLayout(UiSystem ui) => _ui = ui;

    public IReadOnlyList<DrawBatch> Batches => _batches;

    public void Run()
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            _batches[i].Graphics.Clear();
            _pool.Add(_batches[i]);
        }
        _batches.Clear();

        var canvases = _ui.Canvases;
        var screen = _ui.ScreenSize;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.isRootCanvas) continue;
            PlaceRootCanvas(canvas, screen);
            PlaceChildren(canvas.Node, canvas.size, Centre);
        }
        FitFlows(screen);

        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var isRoot = canvas.isRootCanvas;
            if (!isRoot && !canvas.overrideSorting) continue;
            var batch = Rent(canvas);
            InheritedGroupState(canvas.Node, out var alpha, out var blocks);
            Gather(canvas.Node, batch.Graphics, alpha, blocks, isSortingRoot: true);
            Insert(batch);
        }
    }

    private static void PlaceRootCanvas(Canvas canvas, Vector2 screen)
    {
        var node = canvas.Node;
        var scale = canvas.ScaleFor(screen);
        var position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (node.Position != position) node.Position = position;
        var localScale = new Vector3(scale, scale, 1f);
        if (node.LocalScale != localScale) node.LocalScale = localScale;
    }

    // Each HUD flow fits its groups to the placed layout, then what it narrowed is placed again inside them.
    private void FitFlows(Vector2 screen)
    {
        var flows = _ui.Flows;
        for (var i = 0; i < flows.Count; i++)
        {
            var flow = flows[i];
            if (!flow.IsActiveAndEnabled) continue;
            flow.Run(screen);
            var rt = flow.Node.GetComponent<RectTransform>();
            if (rt is not null) PlaceChildren(flow.Node, rt.Size, rt.pivot);
        }
    }

    private static void PlaceChildren(Node parent, Vector2 parentSize, Vector2 parentPivot)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rt = child.GetComponent<RectTransform>();
            if (rt is null)
            {
                // A plain node is a zero-size rect at its own origin.
                PlaceChildren(child, Vector2.Zero, Centre);
                continue;
            }
            rt.Place(parentSize, parentPivot);
            PlaceChildren(child, rt.SizeIn(parentSize), rt.pivot);
        }
    }

    private static void Gather(Node node, List<Graphic> into, float alpha, bool blocks, bool isSortingRoot)
    {
        if (!node.ActiveInHierarchy) return;
        if (!isSortingRoot)
        {
            var nested = node.GetComponent<Canvas>();
            if (nested is { overrideSorting: true } && nested.IsActiveAndEnabled) return; // drawn in its own batch
        }
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.Enabled) continue;
            if (g.ignoreParentGroups)
            {
                alpha = g.alpha;
                blocks = g.blocksRaycasts;
            }
            else
            {
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            gr.GroupAlpha = alpha;
            gr.GroupBlocksRaycasts = blocks;
            into.Add(gr);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i], into, alpha, blocks, isSortingRoot: false);
    }

    /// <summary>The canvas-group state above a node (for a nested sorting root).</summary>
    private static void InheritedGroupState(Node node, out float alpha, out bool blocks)
    {
        alpha = 1f;
        blocks = true;
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled) continue;
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
    }

    private DrawBatch Rent(Canvas canvas)
    {
        DrawBatch batch;
        if (_pool.Count > 0)
        {
            batch = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            batch = new DrawBatch();
        }
        batch.Canvas = canvas;
        return batch;
    }

    // Insertion keeps the order stable: equal sorting orders stay in enable order.
    private void Insert(DrawBatch batch)
    {
        var i = _batches.Count;
        while (i > 0 && Compare(_batches[i - 1], batch) > 0) i--;
        _batches.Insert(i, batch);
    }

    private static int Compare(DrawBatch a, DrawBatch b)
    {
        var c = a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder);
        return c != 0 ? c : a.Canvas.EnableSequence.CompareTo(b.Canvas.EnableSequence);
    }
}
