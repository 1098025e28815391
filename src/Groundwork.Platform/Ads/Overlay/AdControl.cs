using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Ads.Overlay;

/// <summary>
/// The close or skip button of a full-screen ad: on screen from the ad's first frame, with the
/// key that also works (Escape) and, until it may be pressed, the seconds left on its label.
/// </summary>
internal sealed class AdControl
{
    /// <summary>The key of the UI's cancel action (content/input/axes.json binds Escape to it).</summary>
    public const string KeyHint = "Esc";

    private static readonly UiColor Face = new(0.08f, 0.09f, 0.11f, 0.92f);
    private static readonly UiColor Waiting = new(0.2f, 0.21f, 0.24f, 1f);
    private static readonly UiColor Dim = new(1f, 1f, 1f, 0.55f);

    private readonly Image _face;
    private readonly Text _label;
    private readonly Image _icon;
    private readonly Button _button;
    private string _shown = "";
    private bool _active = true;

    public AdControl(Node parent, string name, SpriteKind icon, Action onPress)
    {
        Root = UiParts.At(parent, name, new Vector2(1f, 1f), new Vector2(-24f, -22f), new Vector2(480f, 96f));
        _face = UiParts.Paint(Root, Face, SpriteKind.RoundedPanel, raycastTarget: true);
        var key = UiParts.At(Root, "Key", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(92f, 58f));
        UiParts.Paint(key, new UiColor(1f, 1f, 1f, 0.18f), SpriteKind.RoundedPanel);
        UiParts.Label(UiParts.Fill(key, "Text"), KeyHint, 32, UiColor.White, TextAnchor.MiddleCenter, bold: true);
        // Between the key hint (126 units from the left) and the icon (84 from the right).
        _label = UiParts.Label(UiParts.Box(Root, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(21f, 0f), new Vector2(-210f, 0f)), "", 40, UiColor.White, TextAnchor.MiddleCenter, bold: true);
        var arrow = UiParts.At(Root, icon == SpriteKind.ArrowRight ? "Arrow" : "Cross", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(44f, 44f));
        _icon = UiParts.Paint(arrow, UiColor.White, icon);
        _button = UiParts.Tap(Root, onPress);
    }

    public Node Root { get; }

    public void SetActive(bool on) => Root.SetActive(on);

    /// <summary>Shows <paramref name="label"/>; an inactive control is dimmed and takes no press.</summary>
    public void Show(string label, bool active)
    {
        if (!ReferenceEquals(label, _shown) && label != _shown) _label.text = _shown = label;
        if (active == _active) return;
        _active = active;
        _button.interactable = active;
        _face.color = active ? Face : Waiting;
        _label.color = active ? UiColor.White : Dim;
        _icon.color = active ? UiColor.White : Dim;
    }
}
