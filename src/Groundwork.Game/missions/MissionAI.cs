/*
 * Keeps a level's progress as an objective index plus a step count, and drives the mission display
 * through GameManager. Awake publishes the component as the shared instance, and Start checks the
 * objective data, shows the first statement and opens the allow gate. Other code then reports
 * steps through MissionDone, which starts the TaskCompleted routine once the current objective has
 * enough. That routine closes the gate, waits, reopens it and advances the index if another
 * objective follows.
 */
using System.Collections;
using Groundwork.Game.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Missions;

/// <summary>
/// The objective sequencer of one level root: shows the current objective's statement, counts
/// its steps (<see cref="MissionDone"/>), runs its completion list and, 3 seconds later, moves on
/// to the next. It never ends the level: the last objective's list calls GameManager.LevelComplete.
/// </summary>
public sealed partial class MissionAI : Component
{
    public const float NextObjectiveDelay = 3f;

    public EventList onLevelStart = new();
    public EventList onLevelStart_onClick = new();
    public Objective[] objective = [];
    public int count;
    public int index;
    public bool testing;
    public int test_task;
    public bool allow;
    public static MissionAI? instance { get => ClassWideState.Current.MissionAI; set => ClassWideState.Current.MissionAI = value; }

    private Action? _onClickStart;
    private Button? _statementButton;

    public sealed class Objective
    {
        public string Statement = "";
        public int count = 1;
        public EventList onTaskComplete = new();
    }

    protected override void Awake()
    {
        instance = this;
        _onClickStart = OnClickStart;
    }

    protected override void Start()
    {
        onLevelStart.Invoke();
        count = 0;
        index = 0;
        // Must precede the reads below: it replaces null entries with default objectives, so
        // indexing the list cannot hit a null.
        CheckObjectives();
        var gm = GameManager.instance;
        gm?.Percentage(0, 10);
        if (objective.Length > 0 && gm is not null)
        {
            gm.SetStatement(objective[0].Statement);
            gm.ShowMissionStatement();
        }
        if (testing) StartTestTask();
        _statementButton = StatementButton(gm);
        _statementButton?.onClick.AddListener(_onClickStart!);
        allow = true;
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it still points here, so a sequencer that registered
        // later is kept.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void MissionDone()
    {
        // Steps reported while the gate is closed are dropped, not queued.
        if (!allow || objective.Length == 0) return;
        count += 1;
        // With a count of 3, calls report 1/3, 2/3 and 3/3, and the third starts completion; a
        // count of 0 completes on the first call.
        var c = StepsOf(index);
        GameManager.instance?.Percentage(count, c);
        if (count >= c) StartRoutine(TaskCompleted());
    }

    /// <summary>
    /// The gate is tested when the delayed call fires, not when it is scheduled.
    /// </summary>
    public void LateMissionDone(float time) => Invoke(nameof(MissionDone), time);

    public void ResetMissionAI()
    {
        if (objective.Length > 0) GameManager.instance?.Percentage(0, StepsOf(index));
        count = 0;
    }

    public void OnClickStart()
    {
        onLevelStart_onClick.Invoke();
        // Level-data calls on the button stay; only the listeners code added go.
        (_statementButton ?? StatementButton(GameManager.instance))?.onClick.RemoveAllListeners();
    }

    public IEnumerator TaskCompleted()
    {
        allow = false;
        objective[index].onTaskComplete.Invoke();
        yield return new WaitForSeconds(NextObjectiveDelay);
        allow = true;
        // With three objectives, index goes 0, 1, 2 and then stays at 2.
        if (index < objective.Length - 1)
        {
            index += 1;
            var gm = GameManager.instance;
            gm?.Percentage(0, StepsOf(index));
            count = 0;
            if (gm is not null)
            {
                gm.SetStatement(objective[index].Statement);
                gm.ShowMissionStatement();
            }
        }
    }

    private static Button? StatementButton(GameManager? gm)
    {
        var panel = gm?.pnMission;
        if (panel is null) return null;
        // The panel's own button wins over a descendant's; inactive ones count because the panel
        // may be hidden.
        return panel.Node.GetComponent<Button>() ?? panel.Node.GetComponentInChildren<Button>(includeInactive: true);
    }
}
