using System.Numerics;
using Groundwork.Boot;
using Groundwork.Content.Tests.Play;
using Groundwork.Game.Settings;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Content.Tests.Layout;

/// <summary>
/// Every screen the game ships, laid out headless at a window size and HUD size: each scene of
/// content/scenes, and the gameplay scene once per level (a level's HUD is mounted only while it
/// plays), at the smallest, the default and the largest HUD size the settings offer (on a small
/// window the largest is what the window leaves room for).
/// </summary>
internal static class ShippedScreens
{
    public static readonly Vector2[] WindowSizes = [new(800, 600), new(1280, 720)];

    /// <summary>The HUD sizes, in per cent, each screen is checked at.</summary>
    public static readonly int[] HudSizes = [GameSettings.UiScale.Min, GameSettings.UiScale.Default, GameSettings.UiScale.Max];

    /// <summary>(scene, level, width, height, HUD size) for every screen: level 0 for a scene without levels.</summary>
    public static TheoryData<string, int, int, int, int> All()
    {
        var data = new TheoryData<string, int, int, int, int>();
        int levels;
        using (var game = new ContentGame()) levels = BootRoute.GameplayLevelCount(game.Engine)!.Value;
        foreach (var size in WindowSizes)
        {
            foreach (var scale in HudSizes)
            {
                foreach (var file in Directory.GetFiles(Path.Combine(ContentGame.ContentDir, "scenes"), "*.scene.json").Order(StringComparer.Ordinal))
                {
                    var scene = Path.GetFileName(file)[..^".scene.json".Length];
                    if (scene == "Gameplay")
                        for (var k = 1; k <= levels; k++) data.Add(scene, k, (int)size.X, (int)size.Y, scale);
                    else
                        data.Add(scene, 0, (int)size.X, (int)size.Y, scale);
                }
            }
        }
        return data;
    }

    /// <summary>
    /// Loads the screen and runs one frame at the window size and HUD size (set as the settings
    /// screen sets it), so every canvas is laid out. The main menu is reached as a player reaches
    /// it, from the splash, so the banner it shows is up.
    /// </summary>
    public static void Open(ContentGame game, string scene, int level, int width, int height, int hudSize = 100)
    {
        if (level > 0) game.Prefs.Level = level;
        GameSettings.Set(GameSettings.UiScale, hudSize);
        GameSettings.Apply(game.Engine);
        game.Engine.Ui.ScreenSize = new Vector2(width, height);
        if (scene == SceneNames.MainMenu)
        {
            game.Boot();
            game.RunUntilScene(scene, 30);
        }
        else Assert.True(game.Engine.Scenes.LoadSceneNow(scene), $"scene {scene} did not load");
        game.Host.Frame();
        game.Engine.Ui.Layout();
    }

    /// <summary>Every node of the open screen and the scene that survives loads, inactive ones too.</summary>
    public static IEnumerable<Node> Nodes(ContentGame game)
    {
        foreach (var scene in new[] { game.Engine.Scenes.ActiveScene, game.Engine.Scenes.PersistentScene })
            foreach (var root in scene.Roots)
                foreach (var n in Walk(root))
                    yield return n;
    }

    private static IEnumerable<Node> Walk(Node node)
    {
        yield return node;
        foreach (var child in node.Children)
            foreach (var n in Walk(child))
                yield return n;
    }

    public static string Where(string scene, int level, int width, int height, int hudSize) =>
        (level > 0 ? $"{scene} level {level}" : scene) + $" at {width}×{height}, HUD {hudSize} %";
}
