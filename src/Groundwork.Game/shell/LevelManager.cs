using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// Switches on the root of the level to play. Every level is one inactive root of the gameplay
/// scene; level k sits at <see cref="Levels"/>[k - 1]. With <see cref="LevelRoots"/> on this node
/// only the played level is built, here, just before it is shown.
/// </summary>
public sealed class LevelManager : Component
{
    public Node[] Levels = [];
    public static LevelManager? instance { get => ClassWideState.Current.LevelManager; set => ClassWideState.Current.LevelManager = value; }
    public int curLevel;
    public bool testLevel;
    public int testLevelNum = 1;

    /// <summary>N, the number of levels of the game.</summary>
    public int LevelCount => Levels?.Length ?? 0;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var prefs = Preferences.Instance;
        if (testLevel)
        {
            curLevel = testLevelNum;
            prefs.Level = testLevelNum;
        }
        else
        {
            curLevel = prefs.Level;
        }

        var n = LevelCount;
        if (n == 0)
        {
            Logger?.Warn($"LevelManager on {Node.Path}: no level roots; nothing to play");
            return;
        }
        // A saved level outside 1..N (old save, fewer levels now, hand-edited file) still
        // starts a level, and the saved value follows so the end panels agree with it.
        var played = Math.Clamp(curLevel, 1, n);
        if (played != curLevel)
        {
            Logger?.Warn($"LevelManager: level {curLevel} is outside 1..{n}; playing level {played}");
            curLevel = played;
            prefs.Level = played;
        }

        var roots = Node.GetComponent<LevelRoots>();
        var root = roots is null ? Levels[curLevel - 1] : roots.Ensure(curLevel - 1);
        if (root is null) Logger?.Warn($"LevelManager on {Node.Path}: Levels[{curLevel - 1}] is empty");
        else root.SetActive(true);
        Print("level " + prefs.Level);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
