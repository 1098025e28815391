/*
 * Builds the main menu's node tree in code and hands back the parts that tests look at. Build
 * makes the canvas and its panels, fills the level panel with numbered buttons, attaches the
 * selection component to that panel, and puts the menu component on a node outside the canvas. A
 * scene therefore needs both nodes from Roots, or the panels would have no menu to drive them.
 */
using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

/// <summary>The "MainMenu" scene in code: the menu panels, and a level selection panel with one button per level.</summary>
internal sealed class MenuRig
{
    /// <summary>
    /// One shared instance, so a test can tell by reference whether a lock shows the common picture
    /// or one of its own.
    /// </summary>
    public static readonly Sprite CommonLock = Sprite.Builtin(SpriteKind.Lock);

    public required Node Canvas { get; init; }
    public required MainMenuUI Menu { get; init; }
    public required LevelSelection Selection { get; init; }
    public required Node MainPanel { get; init; }
    public required Node LevelPanel { get; init; }
    public required Node Help { get; init; }
    public required Node Exit { get; init; }
    public required Node RateUs { get; init; }
    public required Node PleaseWait { get; init; }
    public required Button[] Buttons { get; init; }

    public IEnumerable<Node> Roots => [Canvas, Menu.Node];

    /// <summary>
    /// The index counts from zero, so LockOf(0) is the lock of level 1.
    /// </summary>
    public Image LockOf(int j) => Buttons[j].Node.Find(LevelSelection.LockChildName)!.GetComponent<Image>()!;

    public static MenuRig Build(int levelCount, bool levelPanelOn = false, Action<LevelSelection>? configure = null)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var main = Panel(canvas, "MainMenu", true);
        var levelPanel = Panel(canvas, "LevelSelection", levelPanelOn);
        var help = Panel(canvas, "Help", false);
        var exit = Panel(canvas, "Exit", false);
        // This panel and the next start switched on, so a test that finds them off after the first
        // frame knows that the menu's own start hid them.
        var rate = Panel(canvas, "RateUs", true);
        var wait = Panel(canvas, "PleaseWait", true);

        var selection = new LevelSelection { pleaseWait = wait, mainMenu = main, levelSelection = levelPanel, lockSprite = CommonLock };
        // Runs before the buttons exist and before the component joins a node, so a callback can
        // set lock pictures, but a value it gives to levels is overwritten below.
        configure?.Invoke(selection);
        var buttons = new Button[levelCount];
        for (var j = 0; j < levelCount; j++)
        {
            var node = new Node("Level" + (j + 1));
            // Centres lie 240 units apart from -600, so six levels end at 600. With a width of 200
            // that leaves gaps of 40, and a tap on one centre can't land on a neighbour.
            node.AddComponent(new RectTransform { anchoredPosition = new Vector2(-600f + 240f * j, 0f), sizeDelta = new Vector2(200f, 200f) });
            node.AddComponent<Image>();
            buttons[j] = node.AddComponent<Button>();
            // Binds the handler by name with the level number as its fixed argument: button 0
            // calls btnSelectLevel(1).
            buttons[j].onClick.AddCall(EventCall.TryBind(selection, nameof(LevelSelection.btnSelectLevel), j + 1, out _)!);
            var lockNode = new Node(LevelSelection.LockChildName);
            lockNode.AddComponent(new RectTransform { sizeDelta = new Vector2(80f, 80f) });
            // The picture lies over the middle of the button, so it must not be a raycast target
            // or it would take the tap meant for the button.
            lockNode.AddComponent(new Image { raycastTarget = false });
            lockNode.SetParent(node, worldPositionStays: false);
            node.SetParent(levelPanel, worldPositionStays: false);
        }
        // The array is complete before the component is attached, so the component never runs with
        // missing buttons.
        selection.levels = buttons;
        levelPanel.AddComponent(selection);

        var menuNode = new Node("MenuUI");
        var menu = new MainMenuUI
        {
            BtnClickClip = AudioClip.Synth("click"),
            MainMenu = main,
            panelLevel = levelPanel,
            helpScreen = help,
            exit_Panel = exit,
            rate_Us_Panel = rate,
        };
        menuNode.AddComponent(menu);
        return new MenuRig
        {
            Canvas = canvas,
            Menu = menu,
            Selection = selection,
            MainPanel = main,
            LevelPanel = levelPanel,
            Help = help,
            Exit = exit,
            RateUs = rate,
            PleaseWait = wait,
            Buttons = buttons,
        };
    }

    private static Node Panel(Node parent, string name, bool active)
    {
        var node = new Node(name);
        // Anchors from corner to corner with no extra size stretch the panel over its whole
        // parent.
        node.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        node.SetActive(active);
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
