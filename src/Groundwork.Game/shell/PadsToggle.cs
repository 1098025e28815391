using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Widgets;

namespace Groundwork.Game.Shell;

/// <summary>
/// Hides or shows the machine's on-screen pads (hold pads, joysticks and the titles over them)
/// from the pause panel, for a player on a keyboard or gamepad who wants the view clear. The
/// choice is saved and applies to every level's pads; buttons (DROP, cab view, pause) and the
/// key hint line stay.
/// </summary>
public sealed class PadsToggle : Component
{
    public const string PreferenceKey = "hidePads";
    public const string HideText = "HIDE PADS";
    public const string ShowText = "SHOW PADS";

    /// <summary>The in-play controls the level's HUD is mounted under.</summary>
    public Node? controls;
    public Text? label;

    private readonly List<Node> _pads = [];
    private bool _applied;

    public bool PadsHidden { get; private set; }

    protected override void Start()
    {
        PadsHidden = Preferences.Store.GetInt(PreferenceKey, 0) != 0;
        UpdateLabel();
    }

    // The level's HUD is mounted when the level starts: apply the saved choice once it is there.
    protected override void Update()
    {
        if (_applied || controls is null || controls.ChildCount == 0) return;
        _applied = true;
        Apply();
    }

    public void Toggle()
    {
        PadsHidden = !PadsHidden;
        var store = Preferences.Store;
        store.SetInt(PreferenceKey, PadsHidden ? 1 : 0);
        store.Flush();
        Apply();
        UpdateLabel();
    }

    private void Apply()
    {
        if (controls is null) return;
        _pads.Clear();
        FindPads(controls, _pads);
        foreach (var pad in _pads) pad.SetActive(!PadsHidden);
    }

    private void UpdateLabel()
    {
        if (label is not null) label.text = PadsHidden ? ShowText : HideText;
    }

    // A pad, and a text standing right over one (its title), among the children of a HUD node.
    private static void FindPads(Node parent, List<Node> pads)
    {
        var first = pads.Count;
        foreach (var child in parent.Children)
            if (IsPad(child)) pads.Add(child);
        var padCount = pads.Count;
        foreach (var child in parent.Children)
        {
            if (child.GetComponent<Text>() is { } text && TitlesAPad(text, pads, first, padCount)) pads.Add(child);
            else if (!IsPad(child)) FindPads(child, pads);
        }
    }

    private static bool IsPad(Node node) => node.GetComponent<HoldButton>() is not null || node.GetComponent<OnScreenJoystick>() is not null;

    private static bool TitlesAPad(Text text, List<Node> pads, int from, int to)
    {
        var t = text.rectTransform.ScreenRect;
        for (var i = from; i < to; i++)
        {
            var p = pads[i].GetComponent<RectTransform>()!.ScreenRect;
            var above = t.yMin >= p.yMax - 1f && t.yMin - p.yMax < p.height * 0.5f;
            var alongside = t.xMin < p.xMax && p.xMin < t.xMax;
            if (above && alongside) return true;
        }
        return false;
    }
}
