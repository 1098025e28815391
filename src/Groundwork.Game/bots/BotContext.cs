using Groundwork.Game.Missions;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Bots;

/// <summary>
/// What a level bot may use. To act: axes and keys of the input rig, and taps of the pointer on
/// on-screen elements. To look: the level's nodes, the current objective, the game time.
/// <para>
/// With <see cref="KeysOnly"/> the same bot plays by keyboard alone, as a player without a mouse
/// does: an axis is held through its bound key (a value below full is held for that share of the
/// frames), and a tap becomes Tab until the element has the focus, then Enter.
/// </para>
/// </summary>
public sealed class BotContext
{
    private readonly KeyboardHands? _keys;
    // The ad stand-ins' full-screen view, as the platform names its nodes.
    private const string AdsRoot = "[ads]";
    private const string FullScreenAdPath = "[ad full screen]/FullScreenAd";

    private readonly List<string> _heldAxes = [];
    private int _cardTappedFor = -1;
    private Node? _fullScreenAd;
    private Node? _adClose;
    private Node? _adSkip;
    private Node? _promoClose;

    internal BotContext(Engine engine, Node levelRoot, double startTime, bool keysOnly = false)
    {
        Engine = engine;
        LevelRoot = levelRoot;
        StartTime = startTime;
        if (keysOnly) _keys = new KeyboardHands(engine.Input);
    }

    /// <summary>The bot presses keys only (see the class remarks).</summary>
    public bool KeysOnly => _keys is not null;

    /// <summary>After the bot's step: in keys-only play, holds this frame's keys for the axes it set.</summary>
    internal void ApplyKeys() => _keys?.Apply();

    internal Engine Engine { get; }

    public Node LevelRoot { get; }

    internal double StartTime { get; }

    /// <summary>Game seconds since the level started.</summary>
    public float LevelTime => (float)(Engine.Clock.Time - StartTime);

    /// <summary>The level's sequencer (read only: the objective index and step count).</summary>
    public MissionAI? Mission => LevelRoot.GetComponent<MissionAI>();

    /// <summary>Index of the current objective, or -1 without a sequencer.</summary>
    public int ObjectiveIndex => Mission?.index ?? -1;

    /// <summary>A node of the level by its path below the level root.</summary>
    public Node? Find(string path) => LevelRoot.Find(path);

    /// <summary>
    /// The level's machine by the component that drives it (a joint control, a vehicle
    /// controller): bots take the joints, limits and steps from it instead of copying them.
    /// </summary>
    public T? Machine<T>() where T : Component => LevelRoot.GetComponentInChildren<T>();

    /// <summary>A node of the scene by its absolute path (HUD, panels).</summary>
    public Node? FindInScene(string path) => Engine.Scenes.FindNode(path);

    public InputRig Input => Engine.Input;

    /// <summary>Holds an axis at <paramref name="value"/> from the next frame on.</summary>
    public void SetAxis(string axis, float value)
    {
        if (_keys is not null)
        {
            _keys.Hold(axis, value);
            return;
        }
        Engine.Input.SetBotAxis(axis, value);
        if (!_heldAxes.Contains(axis)) _heldAxes.Add(axis);
    }

    public void PressKey(Key key) => Engine.Input.PressKey(key);

    /// <summary>
    /// Taps the middle of an on-screen element, as a finger would (the tap lands on whatever is
    /// drawn there). False when the element is not showing.
    /// </summary>
    public bool Tap(Node? element)
    {
        if (element is null || !element.ActiveInHierarchy) return false;
        var rect = element.GetComponent<RectTransform>();
        if (rect is null) return false;
        var centre = rect.ScreenCenter;
        var screen = Engine.Ui.ScreenSize;
        if (centre.X < 0f || centre.Y < 0f || centre.X > screen.X || centre.Y > screen.Y) return false;
        if (_keys is not null) return _keys.Confirm(element, Engine.Ui.Focus);
        Engine.Input.Pointer.Tap(centre);
        return true;
    }

    /// <summary>
    /// Taps the objective card away once it has dropped into view for a new objective, as a
    /// player reads it and taps (the first tap also starts the level's click list).
    /// </summary>
    public void DismissObjectiveCard()
    {
        var index = ObjectiveIndex;
        if (index == _cardTappedFor) return;
        var gm = Shell.GameManager.instance;
        var card = gm?.pnMission;
        if (card is null || card.anchoredPositionY > ObjectiveCardShownY) return;
        // A card takes taps only once it has come to rest.
        if (card.Node.GetComponent<Button>() is not { } button || !button.IsSettled()) return;
        // The black overlay takes every tap while an ad moment runs.
        if (gm!.blackscreen is { raycastTarget: true }) return;
        if (Tap(card.Node)) _cardTappedFor = index;
    }

    // The card drops to -500 with a bounce; near the end of the bounce it is read.
    private const float ObjectiveCardShownY = -490f;

    /// <summary>
    /// While a full-screen ad or the promotion interstitial is up (the game takes no input then),
    /// taps its close control, or a video's skip control once it allows it, as a player does;
    /// true while one is up.
    /// </summary>
    public bool CloseFullScreenAd()
    {
        // The ad SDK's own promotion interstitial shows while its canvas is on.
        if (Ads.TavroSdk.Instance?.crossPromo is { thisCanv.Enabled: true } promo)
        {
            Tap(_promoClose ??= promo.Node.Find(PromoClosePath));
            return true;
        }
        var ad = _fullScreenAd ??= FindFullScreenAd();
        if (ad is not { ActiveInHierarchy: true }) return false;
        if (!Tap(_adClose ??= ad.Find("Close"))) Tap(_adSkip ??= ad.Find("Skip"));
        return true;
    }

    private const string PromoClosePath = "Card/Close";

    private Node? FindFullScreenAd()
    {
        var roots = Engine.Scenes.PersistentScene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Name == AdsRoot) return roots[i].Find(FullScreenAdPath);
        return null;
    }

    /// <summary>Lets go of every axis the bot holds.</summary>
    public void ReleaseAll()
    {
        _keys?.ReleaseAll();
        foreach (var axis in _heldAxes) Engine.Input.ClearBotAxis(axis);
        _heldAxes.Clear();
    }
}
