using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// The run of the level being played: its time (game time of fixed steps, so a pause does not
/// count), its faults (reported by the level's fault sources through <see cref="CountFault"/>)
/// and, where the level reports one, its largest load swing. When the game manager ends the
/// level, <see cref="Finish"/> rates the run against the level's star thresholds and takes it
/// into the saved best of the level. Lives on the gameplay scene's game manager node.
/// </summary>
public sealed class LevelRun : Component
{
    public static LevelRun? instance { get => ClassWideState.Current.LevelRun; set => ClassWideState.Current.LevelRun = value; }

    private double _seconds;
    private float _maxSwing = -1f;
    private bool _running = true;

    /// <summary>The level played, from the level list (null when the scenes are not read from content).</summary>
    public LevelEntry? Level { get; set; }

    public FaultCounter Faults { get; } = new();

    public float Seconds => (float)_seconds;

    public bool Running => _running;

    /// <summary>The largest load swing reported so far, in degrees; null when the level reports none.</summary>
    public float? MaxSwing => _maxSwing >= 0f ? _maxSwing : null;

    /// <summary>The finished run, once <see cref="Finish"/> has run.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The level's best before this run (null: the first finished run).</summary>
    public BestResult? PreviousBest { get; private set; }

    /// <summary>The level's best with this run taken in.</summary>
    public BestResult? Best { get; private set; }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (Level is not null || Engine!.Scenes.Source is not ContentSceneSource) return;
        var number = LevelManager.instance?.curLevel ?? Preferences.Instance.Level;
        Level = LevelList.Of(Engine)?.Level(number);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void FixedUpdate()
    {
        if (_running) _seconds += Engine!.Clock.FixedDeltaTime;
    }

    /// <summary>One fault of <paramref name="kind"/>, reported by <paramref name="source"/> (named in the log); ignored once the run is over.</summary>
    public void CountFault(FaultKind kind, Node source)
    {
        if (!_running) return;
        Faults.Add(kind);
        Print($"fault: {kind} at {source.Path} ({Faults.Total} in this run)");
    }

    /// <summary>A load swing of <paramref name="degrees"/> from the vertical; the run keeps the largest.</summary>
    public void ReportSwing(float degrees)
    {
        if (_running && degrees > _maxSwing) _maxSwing = degrees;
    }

    /// <summary>Stops the clock without a result (the level was lost or left).</summary>
    public void Stop() => _running = false;

    /// <summary>Ends the run: rates it, saves it into the level's best and returns it. Only the first call counts.</summary>
    public RunResult Finish()
    {
        if (Result is { } done) return done;
        _running = false;
        var thresholds = Level?.Stars ?? StarThresholds.Default;
        var result = new RunResult(Seconds, Faults.Total, thresholds.Rate(Seconds, Faults.Total), MaxSwing);
        Result = result;
        if (Level is { } level)
        {
            var prefs = Preferences.Instance;
            PreviousBest = prefs.BestOf(level.Name);
            Best = prefs.RecordRun(level.Name, result);
        }
        Print($"run: {RunText.Time(result.Seconds)}, {result.Faults} faults, {result.Stars} stars");
        return result;
    }
}
