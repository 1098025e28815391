/*
 * Builds the node tree in which the level flow is tested, with no scene file. Build makes the
 * canvas and its panels first, then the level roots, then the two managers whose fields point at
 * them, and returns the lot as one object. Nothing is in a scene until AddTo hands the roots to a
 * shell or a scene source takes them from Roots, so a test can still change the components in
 * between.
 */
using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

/// <summary>
/// A small gameplay scene built in code: a canvas with the panels of the level flow, the game
/// manager wired to them, and a level manager with <c>levelCount</c> empty level roots.
/// </summary>
internal sealed class GameplayRig
{
    public required Node Canvas { get; init; }
    public required GameManager Manager { get; init; }
    public required LevelManager LevelManager { get; init; }
    public required Node[] LevelRoots { get; init; }
    public required Node GamePlay { get; init; }
    public required Node Pause { get; init; }
    public required Node LevelComplete { get; init; }
    public required Node GameOver { get; init; }
    public required Node PleaseWait { get; init; }
    public required Node NextButton { get; init; }
    public required Node AllLevelsDone { get; init; }
    public required Image Blackscreen { get; init; }
    public required RectTransform Mission { get; init; }
    public required Button MissionButton { get; init; }
    public required Text Statement { get; init; }
    public required Image Fill { get; init; }
    public required Text Label { get; init; }

    /// <summary>
    /// Also the order in which AddTo adds them: canvas first, then the managers, then the levels.
    /// The panels are not listed because they come along as children of the canvas.
    /// </summary>
    public IEnumerable<Node> Roots => [Canvas, Manager.Node, LevelManager.Node, .. LevelRoots];

    /// <summary>
    /// fillLevels gets the roots while they are inactive and in no scene yet, so a test can hang
    /// nodes under a level before the LevelManager is even created.
    /// </summary>
    public static GameplayRig Build(int levelCount, Action<Node[]>? fillLevels = null)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var gamePlay = Panel(canvas, "pnGamePlay", true);
        var mission = Panel(gamePlay, "pnMission", true);
        var missionRect = mission.GetComponent<RectTransform>()!;
        // Both anchors sit on one point, so sizeDelta is the full size, 800 by 200, and the
        // position is an offset from that point. The other panels stretch with their parent
        // instead.
        missionRect.anchorMin = missionRect.anchorMax = new Vector2(0.5f, 1f);
        missionRect.sizeDelta = new Vector2(800f, 200f);
        missionRect.anchoredPosition = new Vector2(0f, 500f);
        mission.AddComponent<Image>();
        var missionButton = mission.AddComponent<Button>();
        var statement = Panel(mission, "txtMission", true).AddComponent<Text>();
        // The fill and the label take no pointer hits, so they cannot catch a click meant for
        // something behind them.
        var fill = (Image)Panel(gamePlay, "Fill", true).AddComponent(new Image { raycastTarget = false });
        fill.imageType = ImageType.Filled;
        fill.fillAmount = 0f;
        var label = (Text)Panel(gamePlay, "Label", true).AddComponent(new Text { raycastTarget = false });
        // Pause, level complete and game over start hidden, so a test that finds one of them
        // active knows that the flow opened it.
        var pause = Panel(canvas, "pnPause", false);
        var complete = Panel(canvas, "pnLevelComplete", false);
        var row = Panel(complete, "Buttons", true);
        var next = Panel(row, "Next", true);
        Panel(row, "Replay", true);
        Panel(row, "Menu", true);
        Panel(row, "Share", true);
        var allDone = Panel(row, "AllLevelsDone", false);
        var gameOver = Panel(canvas, "pnGameOver", false);
        var pleaseWait = Panel(canvas, "pnPleaseWait", true);
        // The last child of the canvas, so it lies over the panels; with raycastTarget off it
        // still lets clicks through to them.
        var black = Panel(canvas, "Blackscreen", true).AddComponent<Image>();
        black.color = UiColor.Black;
        black.raycastTarget = false;

        var roots = new Node[levelCount];
        for (var i = 0; i < levelCount; i++)
        {
            // Names count from 1 and the array from 0, so Level1 is roots[0]. The roots start
            // inactive, which leaves it to the level flow to show one.
            roots[i] = new Node("Level" + (i + 1));
            roots[i].SetActive(false);
        }
        fillLevels?.Invoke(roots);

        var managerNode = new Node("GameManager");
        var manager = new GameManager
        {
            pnGamePlay = gamePlay,
            pnPause = pause,
            pnLevelComplete = complete,
            pnGameOver = gameOver,
            pnPleaseWait = pleaseWait,
            nextButton = next,
            blackscreen = black,
            pnMission = missionRect,
            txtMission = statement,
            percentage_fill = fill,
            percentage_text = label,
        };
        // Added only once its fields are filled, so the manager has its panels whenever it wakes.
        managerNode.AddComponent(manager);
        var levelsNode = new Node("LevelManager");
        var levels = new LevelManager { Levels = roots };
        levelsNode.AddComponent(levels);

        return new GameplayRig
        {
            Canvas = canvas,
            Manager = manager,
            LevelManager = levels,
            LevelRoots = roots,
            GamePlay = gamePlay,
            Pause = pause,
            LevelComplete = complete,
            GameOver = gameOver,
            PleaseWait = pleaseWait,
            NextButton = next,
            AllLevelsDone = allDone,
            Blackscreen = black,
            Mission = missionRect,
            MissionButton = missionButton,
            Statement = statement,
            Fill = fill,
            Label = label,
        };
    }

    /// <summary>Adds the rig to the shell's active scene; its components wake at once.</summary>
    public GameplayRig AddTo(ShellHost shell)
    {
        // Last moment for changes that the components must see as they wake. The rig is returned
        // so that the call can follow Build directly.
        foreach (var root in Roots) shell.Host.Add(root);
        return this;
    }

    /// <summary>
    /// Anchors from zero to one with no sizeDelta make the panel fill its parent. The active state
    /// is set before the node joins the tree, so a hidden panel joins it hidden.
    /// </summary>
    private static Node Panel(Node parent, string name, bool active)
    {
        var node = new Node(name);
        node.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        node.SetActive(active);
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
