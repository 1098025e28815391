namespace Groundwork.Game.Bots;

/// <summary>
/// The scripted player of one level, for autoplay and playthrough checks. It acts only through
/// the input rig and the pointer (<see cref="BotContext"/>) and may look at the scene to decide;
/// it never calls a component's operation. One instance plays one run of its level.
/// </summary>
public abstract class LevelBot
{
    /// <summary>Name of the level this bot plays: its class name without "Bot" (see <see cref="LevelBots"/>).</summary>
    public string LevelName => LevelBots.NameOf(GetType());

    /// <summary>Game seconds from the level's start within which the bot must complete it.</summary>
    public virtual float TimeLimit => 180f;

    /// <summary>Called once a frame while the level plays; sets axes, keys and pointer taps for the next frame.</summary>
    public abstract void Step(BotContext context);

    /// <summary>Lets go of everything the bot holds (the level ended or autoplay stops).</summary>
    public virtual void Release(BotContext context) => context.ReleaseAll();
}
