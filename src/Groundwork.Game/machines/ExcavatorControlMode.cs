using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Puts the player's excavator settings on the machine of a level's HUD while that HUD is up: the
/// chosen control pattern's input preset while the machine is in WORK (DRIVE keeps the game's
/// own keys for the tracks), and the assist preset with an <see cref="ExcavatorAssist"/> on the
/// machine when assist is on and the machine has a linkage it can drive. With the keyboard pattern
/// and no assist nothing is changed. The input rig's own bindings come back when the HUD goes.
/// </summary>
public sealed class ExcavatorControlMode : Component
{
    public const string AssistPreset = "assist";

    /// <summary>The excavator this HUD works (level data sets it).</summary>
    public Node? machine;

    private MissingReferences _missing;
    private DriveWorkToggle? _toggle;
    private ExcavatorAssist? _assist;
    private InputBindings? _own;
    private InputBindings? _work;

    /// <summary>The pattern in use (read when the HUD comes up).</summary>
    public ControlPattern pattern { get; private set; }

    /// <summary>Assist is on for this machine (asked for, and the machine has a linkage it drives).</summary>
    public bool assist { get; private set; }

    protected override void OnEnable()
    {
        if (Engine is not { } engine || !_missing.Has(this, machine, nameof(machine), "the control pattern and assist settings are not applied")) return;
        _toggle = machine.GetComponent<DriveWorkToggle>();
        pattern = ExcavatorSettings.Pattern;
        assist = ExcavatorSettings.Assist && ExcavatorAssist.Supports(machine);
        if (ExcavatorSettings.Assist && !assist)
            engine.Log.Info($"{machine.Path}: assist drives only machines whose joints each have an axis; this one keeps its controls");
        _own = engine.Input.Bindings;
        _work = Layered(engine, _own);
        if (assist) (_assist = machine.GetComponent<ExcavatorAssist>() ?? machine.AddComponent<ExcavatorAssist>()).Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_assist is not null) _assist.Enabled = false;
        if (Engine is { } engine && _own is not null && ReferenceEquals(engine.Input.Bindings, _work)) engine.Input.SetBindings(_own);
        _own = _work = null;
    }

    protected override void Update()
    {
        if (Engine is not { } engine || _own is null) return;
        // Rebound meanwhile (the settings screen over the pause panel): the pattern goes over the new keys.
        if (!ReferenceEquals(engine.Input.Bindings, _own) && !ReferenceEquals(engine.Input.Bindings, _work))
        {
            _own = engine.Input.Bindings;
            _work = Layered(engine, _own);
        }
        if (ReferenceEquals(_own, _work)) return;
        var wanted = _toggle is { driving: true } ? _own : _work!;
        if (!ReferenceEquals(engine.Input.Bindings, wanted)) engine.Input.SetBindings(wanted);
    }

    private InputBindings Layered(Engine engine, InputBindings own)
    {
        try
        {
            return Settings.ControlBindings.Layered(engine, own, pattern, assist);
        }
        catch (ArgumentException e)
        {
            engine.Log.Error($"{Node.Path}: {e.Message}; the excavator keeps the game's own keys");
            pattern = ControlPattern.Keyboard;
            assist = false;
            return own;
        }
    }
}
