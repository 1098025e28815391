namespace Groundwork.Game.Bots;

/// <summary>
/// The input bots of the levels, found by level name: the bot of the level "SoilDig" is the
/// class <c>SoilDigBot</c> of this assembly (a <see cref="LevelBot"/> with a constructor that takes
/// nothing). A new level's bot is found as soon as its class exists; <c>groundwork check</c>
/// reports a listed level without one.
/// </summary>
public static class LevelBots
{
    public const string Suffix = "Bot";

    // Looked up once: the bot types never change while the game runs.
    private static readonly Dictionary<string, Type> ByName = typeof(LevelBot).Assembly.GetTypes()
        .Where(static t => t.IsSubclassOf(typeof(LevelBot)) && !t.IsAbstract && t.Name.EndsWith(Suffix, StringComparison.Ordinal) && t.GetConstructor(Type.EmptyTypes) is not null)
        .ToDictionary(static t => NameOf(t), StringComparer.Ordinal);

    /// <summary>The level names that have a bot, in name order.</summary>
    public static IEnumerable<string> LevelNames => ByName.Keys.Order(StringComparer.Ordinal);

    /// <summary>The level name a bot class plays (its name without "Bot").</summary>
    public static string NameOf(Type botType) => botType.Name.EndsWith(Suffix, StringComparison.Ordinal) ? botType.Name[..^Suffix.Length] : botType.Name;

    public static bool Exists(string levelName) => ByName.ContainsKey(levelName);

    /// <summary>A fresh bot for the level named <paramref name="levelName"/>, or null when none ships.</summary>
    public static LevelBot? For(string levelName) =>
        ByName.TryGetValue(levelName, out var type) ? (LevelBot)Activator.CreateInstance(type)! : null;
}
