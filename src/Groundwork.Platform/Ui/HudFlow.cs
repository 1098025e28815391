using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>
/// Keeps a HUD readable at any player scale (<see cref="UiSystem.Scale"/>). Its groups are the
/// rects under this node (looking through full-screen containers such as a level's own HUD),
/// gathered by the point their anchors name: a corner, an edge's middle. As the scale grows the
/// groups grow toward the middle of the screen; where a group would run into a group of another
/// anchor or out of the window, it makes room instead: a centred group (a key line, the
/// objective card) first narrows (its texts wrap and shrink to fit), then the group gives up
/// the player's extra size about its anchor, a centred one before a corner one. At worst it is
/// back at its designed size on the screen, where the HUD was laid out not to collide. The
/// flow is worked out again every layout pass, so a card sliding in or a group switched on is
/// fitted as it moves; it allocates nothing in a steady frame.
/// </summary>
public sealed class HudFlow : Component
{
    /// <summary>The least share of its width a centred group narrows to before it shrinks.</summary>
    public float narrowest = 0.7f;

    private readonly FlowGroups _groups = new();

    protected internal override void OnEnable() => Engine?.Ui.Register(this);

    protected internal override void OnDisable()
    {
        Engine?.Ui.Unregister(this);
        _groups.Release();
    }

    /// <summary>Fits the groups for this layout pass; the rects it narrowed are laid out again.</summary>
    internal void Run(Vector2 screen)
    {
        var canvas = RootCanvas();
        var room = 1f;
        if (canvas is { playerScaled: true } && Engine is { } engine)
        {
            var own = Canvas.MatchScale(screen, canvas.referenceResolution, canvas.matchWidthOrHeight);
            room = engine.Ui.PlayerScaleOn(screen, own);
        }
        _groups.Fit(Node, screen, smallest: 1f / MathF.Max(1f, room), Math.Clamp(narrowest, 0.1f, 1f));
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var n = Node; n is not null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) found = c;
        return found;
    }
}
