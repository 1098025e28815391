using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Machines;

/// <summary>
/// The crane operator's readout: hook height above the ground under it, the weight on the hook,
/// and the swing of the rope from the vertical as a number and a gauge that turns amber and red
/// (<see cref="calmSwing"/>, <see cref="wildSwing"/>). It keeps the largest swing of the run
/// (after <see cref="settleIn"/> seconds, while the hook hangs its load) for the level-complete
/// panel (<see cref="ShowLargestSwing"/>). Texts change only when the shown value does.
/// </summary>
public sealed class CraneHud : Component
{
    public Rope? rope;
    public HookRelease? hook;
    public Text? heightText;
    public Text? weightText;
    public Text? swayText;
    public Image? swayFill;
    /// <summary>Swing that fills the gauge, degrees.</summary>
    public float gaugeMax = 12f;
    public float calmSwing = 2f;
    public float wildSwing = 6f;
    public float settleIn = 2f;
    public int groundLayer = 8;
    /// <summary>Largest swing of the run, degrees.</summary>
    public float maxSwing;

    public static readonly UiColor Calm = new(0.3f, 0.8f, 0.35f);
    public static readonly UiColor Lively = new(0.95f, 0.7f, 0.1f);
    public static readonly UiColor Wild = new(0.9f, 0.25f, 0.2f);

    // A swinging load changes the readout nearly every frame: each text is made once per value shown.
    private static readonly ReadoutTexts HeightTexts = new(), WeightTexts = new(), SwayTexts = new();

    private int _shownHeight = int.MinValue, _shownWeight = int.MinValue, _shownSway = int.MinValue;
    private float _time;
    private MissingReferences _missing;

    /// <summary>Hook height above the ground below it, metres.</summary>
    public float HookHeight
    {
        get
        {
            if (rope?.hook is not { } h) return 0f;
            var p = h.Position;
            return Engine?.Physics.Raycast(p, -Vector3.UnitY, out var hit, 500f, 1 << groundLayer, QueryTriggerInteraction.Ignore) == true ? hit.Distance : p.Y;
        }
    }

    protected override void Update()
    {
        if (!_missing.Has(this, rope, nameof(rope), "the crane readout stays blank")) return;
        _time += Engine!.Clock.DeltaTime;
        var swing = rope.SwingAngle;
        var carried = hook?.Carried;
        if (_time >= settleIn && carried is not null) maxSwing = MathF.Max(maxSwing, swing);

        var height = (int)MathF.Round(HookHeight * 10f);
        if (heightText is not null && height != _shownHeight)
        {
            _shownHeight = height;
            heightText.text = HeightTexts.Get(height, static v => $"HOOK {v / 10f:0.0} m");
        }
        var weight = carried is null ? 0 : (int)MathF.Round(carried.mass / 100f);
        if (weightText is not null && weight != _shownWeight)
        {
            _shownWeight = weight;
            weightText.text = WeightTexts.Get(weight, static v => v == 0 ? "LOAD -" : $"LOAD {v / 10f:0.0} t");
        }
        var sway = (int)MathF.Round(swing * 10f);
        if (sway != _shownSway)
        {
            _shownSway = sway;
            if (swayText is not null) swayText.text = SwayTexts.Get(sway, static v => $"SWAY {v / 10f:0.0}°");
            if (swayFill is not null)
            {
                swayFill.fillAmount = Math.Clamp(swing / gaugeMax, 0f, 1f);
                swayFill.color = swing < calmSwing ? Calm : swing < wildSwing ? Lively : Wild;
            }
        }
    }

    /// <summary>Writes the largest swing into the level-complete panel's message (level data calls it as the level ends).</summary>
    public void ShowLargestSwing()
    {
        var message = GameManager.instance?.pnLevelComplete?.FindDescendant("Message")?.GetComponent<Text>();
        if (message is null)
        {
            Logger?.Warn($"CraneHud on {Node.Path}: no level-complete message to show the largest swing on");
            return;
        }
        message.text = $"Every load set down. Largest swing of the load: {maxSwing:0.0}°";
    }

    /// <summary>Readout strings by the value they show (tenths), made on first use.</summary>
    private sealed class ReadoutTexts
    {
        private readonly Dictionary<int, string> _texts = [];

        public string Get(int value, Func<int, string> make)
        {
            if (!_texts.TryGetValue(value, out var text)) _texts[value] = text = make(value);
            return text;
        }
    }
}
