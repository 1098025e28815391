using Groundwork.Game.Missions;

namespace Groundwork.Game.Shell;

/// <summary>
/// The shell's and the missions' class-wide values (singletons, "created" flags). A process runs
/// one game, so they live as long as it; a new engine in the same process (tests, a second
/// headless run) starts them afresh with <see cref="Reset"/>.
/// </summary>
public static class ClassWideState
{
    public static void Reset()
    {
        LevelManager.instance = null;
        GameManager.instance = null;
        StoreNotice.instance = null;
        MissionAI.instance = null;
        StayAwake.created = false;
        DontDestroyOnLoad.created = false;
    }
}
