/*
 * Opens the settings screen from the main menu and from a paused level, and the controls card from
 * a paused level, then steps through what they can show. Each state goes through Look, which lays
 * the canvases out afresh and runs the text checks and the overlap check on the nodes then active.
 * The faults gather in one list that is asserted empty at the end, so a single run reports every
 * bad state with its place.
 */
using Groundwork.Content.Tests.Play;
using Groundwork.Game.Settings;
using Groundwork.Game.Shell;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Layout;

/// <summary>
/// The settings screen and the pause panel's controls card, built only when opened, laid out at
/// each window size: every page, every group of the controls page and every view of rows, the
/// "press the new key" prompt, with every word inside its box and nothing pressable overlapping.
/// </summary>
public sealed class SettingsScreenLayoutTests
{
    // At every HUD size too: the HUD size row says what the window leaves room for ("150 % (130 % fits)").
    public static TheoryData<string, int, int, int> Screens()
    {
        // Two window sizes, three HUD sizes and two scenes make twelve cases.
        var data = new TheoryData<string, int, int, int>();
        foreach (var size in ShippedScreens.WindowSizes)
            foreach (var hudSize in ShippedScreens.HudSizes)
                foreach (var scene in new[] { SceneNames.MainMenu, "Gameplay" })
                    data.Add(scene, (int)size.X, (int)size.Y, hudSize);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_page_row_and_the_prompt_fit_and_nothing_overlaps(string scene, int width, int height, int hudSize)
    {
        using var game = new ContentGame();
        ShippedScreens.Open(game, scene, scene == "Gameplay" ? 1 : 0, width, height, hudSize);
        // In a level the screen is reached through the pause panel, so the game is paused before
        // it is looked for.
        if (scene == "Gameplay") GameManager.instance!.btn_pause();
        var screen = Settle(game, () => Find<SettingsScreen>(game));
        screen.Open();
        var faults = new List<string>();
        for (var page = 0; page < SettingsPages.Titles.Length; page++)
        {
            screen.ShowPage(page);
            // Only page 2 is divided into groups; the other pages go round once, with group 0.
            var groups = page == 2 ? ControlSection.All.Length : 1;
            for (var group = 0; group < groups; group++)
            {
                screen.ControlGroup = group;
                // Shown again now that the group is set, so the row count below is read for this
                // group.
                screen.ShowPage(page);
                // Rounds up, so a last, part-filled view is looked at too: with 8 rows to a view,
                // 17 rows give (17 + 7) / 8 = 3 views.
                var views = (screen.Rows.Count + SettingsScreen.RowsPerView - 1) / SettingsScreen.RowsPerView;
                for (var view = 0; view < views; view++)
                {
                    Look(game, $"page {SettingsPages.Titles[page]}, group {group}, view {view + 1}", faults);
                    screen.NextRows();
                }
            }
        }
        screen.ShowPage(2);
        screen.BeginRebind(new BindingSlot("CameraHorizontal", -1, BindingDevice.Gamepad));
        Look(game, "the rebinding prompt", faults);
        Assert.True(faults.Count == 0, $"{scene} at {width}×{height}, HUD {hudSize} %:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void The_controls_card_lists_the_machine_in_play_and_fits(int width, int height)
    {
        using var game = new ContentGame();
        ShippedScreens.Open(game, "Gameplay", 1, width, height);
        // The condition is never true, so the level plays for the full two seconds before it is
        // paused.
        game.RunUntil(() => false, 2.0);
        GameManager.instance!.btn_pause();
        var card = Settle(game, () => Find<ControlsCard>(game));
        card.Open();
        var faults = new List<string>();
        Look(game, "the controls card", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        var (left, right) = card.Lines();
        // Both columns are joined, so the checks hold whichever one a line lands in.
        var all = left + "\n" + right;
        // Level 1's compact excavator: its boom, in the words and keys of the controls page.
        Assert.Contains("Boom up / Boom down:  W  |  S", all);
        Assert.Contains("EXCAVATORS", all);
        Assert.DoesNotContain("GANTRY CRANE", all);
    }

    /// <summary>
    /// Runs one frame before searching, and throws with the type's name when nothing is found, so a
    /// missing screen doesn't surface later as a null.
    /// </summary>
    private static T Settle<T>(ContentGame game, Func<T?> find) where T : class
    {
        game.Host.Frame();
        return find() ?? throw new InvalidOperationException($"no {typeof(T).Name} on the screen");
    }

    /// <summary>
    /// Searches inactive nodes too, the active scene before the persistent one, and takes the first
    /// match.
    /// </summary>
    private static T? Find<T>(ContentGame game) where T : Platform.Scene.Component =>
        ShippedScreens.Nodes(game).Select(n => n.GetComponent<T>()).FirstOrDefault(c => c is not null);

    private static void Look(ContentGame game, string where, List<string> faults)
    {
        game.Host.Frame();
        game.Engine.Ui.Layout();
        foreach (var node in ShippedScreens.Nodes(game))
        {
            if (!node.ActiveInHierarchy || node.GetComponent<Text>() is not { } text || !TextFitTests.OnLaidOutCanvas(node)) continue;
            var before = faults.Count;
            TextFitTests.Check(text, faults);
            TextFitTests.CheckNotUnderButtons(text, faults);
            // The checks append to the shared list, so only the entries added since `before` get
            // this place; earlier ones already carry theirs.
            for (var i = before; i < faults.Count; i++) faults[i] = $"{where}: {faults[i]}";
        }
        foreach (var fault in HudOverlapTests.OverlapFaults(game)) faults.Add($"{where}: {fault}");
    }
}
