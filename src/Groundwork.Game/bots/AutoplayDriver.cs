using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

public enum AutoplayState { WaitingForLevel, Playing, Complete, Failed }

/// <summary>
/// Lets the playing level's input bot play: on a node that survives scene loads, it finds the
/// level the level manager switched on, starts that level's bot and steps it every frame until
/// the level-complete panel shows (complete), the game-over panel shows, or the bot's time
/// limit passes (failed, with the objective it stopped at in <see cref="Message"/>).
/// </summary>
public sealed class AutoplayDriver : Component
{
    /// <summary>The level autoplay was asked for (1-based), or 0 for whichever level plays.</summary>
    public int expectedLevel;

    /// <summary>The bot plays by keyboard alone (no pointer, no axis values: keys of the bindings).</summary>
    public bool keysOnly;

    private LevelBot? _bot;
    private BotContext? _context;
    private LevelManager? _manager;

    public AutoplayState State { get; private set; } = AutoplayState.WaitingForLevel;

    /// <summary>What happened, once the state is Complete or Failed.</summary>
    public string Message { get; private set; } = "";

    /// <summary>The level number being played (0 until one plays).</summary>
    public int Level { get; private set; }

    /// <summary>Game seconds the level has been played.</summary>
    public float LevelTime => _context?.LevelTime ?? 0f;

    protected override void Update()
    {
        if (State is AutoplayState.Complete or AutoplayState.Failed) return;
        var gm = GameManager.instance;
        var manager = LevelManager.instance;
        if (gm is null || manager is null)
        {
            // Between scenes (or the level was left): a new gameplay scene brings a new level.
            Forget();
            return;
        }
        if (_bot is null || !ReferenceEquals(manager, _manager))
        {
            if (!Begin(manager)) return;
        }
        if (gm.pnLevelComplete is { ActiveInHierarchy: true })
        {
            Finish(AutoplayState.Complete, $"level {Level} ({_context!.LevelRoot.Name}) complete in {LevelTime:0.0} s");
            return;
        }
        if (gm.pnGameOver is { ActiveInHierarchy: true })
        {
            Finish(AutoplayState.Failed, $"level {Level} ({_context!.LevelRoot.Name}) ended in game over after {LevelTime:0.0} s; {Where()}");
            return;
        }
        if (LevelTime > _bot!.TimeLimit)
        {
            Finish(AutoplayState.Failed, $"level {Level} ({_context!.LevelRoot.Name}) not complete within its time limit of {_bot.TimeLimit:0} s; {Where()}");
            return;
        }
        // An ad first: while one is up the game reads no input.
        if (_context!.CloseFullScreenAd())
        {
            _context.ApplyKeys();
            return;
        }
        _bot.Step(_context);
        _context.ApplyKeys();
    }

    private bool Begin(LevelManager manager)
    {
        var n = manager.LevelCount;
        var level = manager.curLevel;
        if (level < 1 || level > n) return false;
        var root = manager.Levels[level - 1];
        if (root is null || !root.ActiveSelf) return false;
        if (expectedLevel > 0 && expectedLevel != level)
        {
            Finish(AutoplayState.Failed, $"level {expectedLevel} does not exist: the gameplay scene has {n} level{(n == 1 ? "" : "s")}");
            return false;
        }
        var bot = LevelBots.For(root.Name);
        if (bot is null)
        {
            Finish(AutoplayState.Failed, $"level {level} ({root.Name}) ships no input bot (known: {string.Join(", ", LevelBots.LevelNames)})");
            return false;
        }
        _manager = manager;
        _bot = bot;
        _context = new BotContext(Engine!, root, Engine!.Clock.Time, keysOnly);
        Level = level;
        State = AutoplayState.Playing;
        Print($"autoplay: level {level} ({root.Name}) started");
        return true;
    }

    /// <summary>The objective the level is at, in words.</summary>
    public string Where()
    {
        var mission = _context?.Mission;
        if (mission is null || mission.objective.Length == 0) return "the level has no objectives";
        var i = Math.Clamp(mission.index, 0, mission.objective.Length - 1);
        var o = mission.objective[i];
        return $"stopped at objective {i + 1} of {mission.objective.Length}, \"{o.Statement}\" ({mission.count} of {o.count} steps)";
    }

    private void Finish(AutoplayState state, string message)
    {
        if (_bot is not null && _context is not null) _bot.Release(_context);
        State = state;
        Message = message;
        if (state == AutoplayState.Complete) Print("autoplay: " + message);
        else Logger?.Error("autoplay: " + message);
    }

    private void Forget()
    {
        if (_bot is not null && _context is not null) _bot.Release(_context);
        _bot = null;
        _context = null;
        _manager = null;
        if (State == AutoplayState.Playing) State = AutoplayState.WaitingForLevel;
    }
}
