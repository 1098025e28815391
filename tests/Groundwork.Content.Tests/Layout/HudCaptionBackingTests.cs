using Groundwork.Content.Tests.Play;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Layout;

/// <summary>
/// A HUD text drawn straight over the scene (a pad's caption, a group's title, a key line) has a
/// backing, so it reads over a machine of its own colour; a text on a panel or a button face
/// needs none. Every level's HUD, once it has settled.
/// </summary>
public sealed class HudCaptionBackingTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        using var game = new ContentGame();
        for (var k = 1; k <= Boot.BootRoute.GameplayLevelCount(game.Engine)!.Value; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_text_over_the_scene_has_a_backing(int level)
    {
        using var game = new ContentGame();
        ShippedScreens.Open(game, "Gameplay", level, 1280, 720);
        game.RunUntil(() => false, 3.0);
        game.Engine.Ui.Layout();
        var hud = game.Node("/Hud");
        var bare = new List<string>();
        foreach (var node in Walk(hud))
        {
            if (!node.ActiveInHierarchy || node.GetComponent<Text>() is not { text.Length: > 0, IsActiveAndEnabled: true } text) continue;
            if (text.backing.a > 0f || OnPanel(node, TextFitTests.InkRect(text))) continue;
            bare.Add($"{node.Path} \"{text.text}\"");
        }
        Assert.True(bare.Count == 0, $"level {level}: texts over the scene without a backing:\n" + string.Join("\n", bare));
    }

    // Drawn before the text and under all of its letters: an image of a parent, or of a sibling (or a parent's) laid down earlier.
    private static bool OnPanel(Node node, UiRect ink)
    {
        for (var n = node; n.Parent is { } parent; n = parent)
        {
            if (Covers(parent, ink)) return true;
            foreach (var sibling in parent.Children)
            {
                if (ReferenceEquals(sibling, n)) break;
                if (Walk(sibling).Any(s => s.ActiveInHierarchy && Covers(s, ink))) return true;
            }
        }
        return false;
    }

    private static bool Covers(Node node, UiRect ink)
    {
        if (node.GetComponent<Image>() is not { IsActiveAndEnabled: true, color.a: >= 0.5f } || node.GetComponent<RectTransform>() is not { } rt) return false;
        var r = rt.ScreenRect;
        return r.xMin <= ink.xMin + 0.5f && r.yMin <= ink.yMin + 0.5f && r.xMax >= ink.xMax - 0.5f && r.yMax >= ink.yMax - 0.5f;
    }

    private static IEnumerable<Node> Walk(Node node)
    {
        yield return node;
        foreach (var child in node.Children)
            foreach (var n in Walk(child))
                yield return n;
    }
}
