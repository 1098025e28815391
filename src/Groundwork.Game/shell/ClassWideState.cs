using Groundwork.Game.Ads;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Game.Missions;
using Groundwork.Game.Promo;
using Groundwork.Game.Puzzle;
using Groundwork.Platform.Input;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;

namespace Groundwork.Game.Shell;

/// <summary>
/// Every class-wide value of the game (singletons, "created" flags, pick counters, the machines'
/// axis source, saved progress) in one object per running game. The components keep their static
/// names (<c>GameManager.instance</c>, <c>TavroSdk._instance</c>, …); those read and write the
/// fields here. <see cref="GameWiring.Attach"/> starts a fresh object for each engine it wires,
/// which is the one reset of all of them.
/// </summary>
/// <remarks>
/// The current object is carried by an <see cref="AsyncLocal{T}"/> rather than a thread-static:
/// a test's frames may continue on another thread after an await (downloads), and two tests'
/// games run side by side, so the value follows the flow that wired the game wherever it runs.
/// Only the reference is flow-local; the fields are plain, so a value set anywhere in that flow
/// (a component's Awake inside an awaited helper included) is seen by all of it. Outside any
/// wired flow the process-wide object is used. A read costs one execution-context look-up, about
/// 8 ns; a level's frame makes three to six of them (measured over the five shipped levels), some
/// 50 ns of a frame of a few hundred microseconds, and the levels benchmark shows no change.
/// </remarks>
public sealed class ClassWideState
{
    private static readonly ClassWideState ProcessWide = new(new MemoryPreferencesStore());
    private static readonly AsyncLocal<ClassWideState?> Flow = new();

    private ClassWideState(IPreferencesStore store) => PreferencesStore = store;

    internal static ClassWideState Current => Flow.Value ?? ProcessWide;

    internal LevelManager? LevelManager;
    internal GameManager? GameManager;
    internal MissionAI? MissionAI;
    internal LevelRun? LevelRun;
    internal Replays.BestRuns? BestRuns;
    internal Replays.ReplayRun? ReplayRun;
    internal StoreNotice? StoreNotice;
    internal TavroSdk? TavroSdk;
    internal TavroServerAds? TavroServerAds;
    internal bool StayAwakeCreated;
    internal bool DontDestroyOnLoadCreated;
    internal double CrossPromoPick;
    internal double PromoIconPick;
    internal double ServerAdsPick;
    internal bool QR2Picked;
    internal DraggableB? DraggableB;
    internal bool DropZoneBDropped;
    internal IAxisSource? MachineAxes;
    internal Preferences? Preferences;
    internal IPreferencesStore PreferencesStore;
    internal Log? PreferencesLog;
    internal ControlPattern? ControlPatternForRun;
    internal bool? ExcavatorAssistForRun;
    internal int? UiScaleForRun;
    internal CameraView? CameraViewForRun;

    /// <summary>Every value as a new game finds it; saved progress is read from <paramref name="store"/>.</summary>
    internal static void StartFresh(IPreferencesStore store) => Flow.Value = new ClassWideState(store);
}
