namespace Groundwork.Game.Bots;

/// <summary>The input bot of every shipped level, found by the name of the level's root.</summary>
public static class LevelBots
{
    // A new level adds its bot here.
    private static readonly Func<LevelBot>[] Factories =
    [
        static () => new SoilDigBot(),
        static () => new QuarryBot(),
        static () => new DemolitionBot(),
        static () => new SiteYardBot(),
        static () => new YardDeliveryBot(),
    ];

    public static IEnumerable<string> LevelNames => Factories.Select(static f => f().LevelName);

    /// <summary>A fresh bot for the level root named <paramref name="levelName"/>, or null when none ships.</summary>
    public static LevelBot? For(string levelName)
    {
        foreach (var factory in Factories)
        {
            var bot = factory();
            if (bot.LevelName == levelName) return bot;
        }
        return null;
    }
}
