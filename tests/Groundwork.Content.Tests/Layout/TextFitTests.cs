using Groundwork.Game.Machines;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Content.Tests.Play;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Drawing;

namespace Groundwork.Content.Tests.Layout;

/// <summary>
/// Every shipped text, laid out with the window's own fonts and fitting rule, keeps every word
/// inside its box and out from under the buttons beside it — the shown and the hidden ones
/// (tips, panels) and each objective statement in the objective card.
/// </summary>
public sealed class TextFitTests
{
    private static readonly FontMetrics Regular = FontMetrics.Load(bold: false) ?? throw new InvalidOperationException("no TrueType font found (the window would fall back to Raylib's font)");
    private static readonly FontMetrics Bold = FontMetrics.Load(bold: true) ?? Regular;

    public static TheoryData<string, int, int, int, int> Screens() => ShippedScreens.All();

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_word_of_every_text_is_inside_its_box(string scene, int level, int width, int height, int hudSize)
    {
        using var game = new ContentGame();
        ShippedScreens.Open(game, scene, level, width, height, hudSize);
        var faults = new List<string>();
        foreach (var node in ShippedScreens.Nodes(game))
        {
            if (node.GetComponent<Text>() is not { } text || !OnLaidOutCanvas(node)) continue;
            Check(text, faults);
            CheckNotUnderButtons(text, faults);
            // The words shown for each control pattern and for assist fit the same box.
            if (node.GetComponent<ControlPatternText>() is { } patterns)
            {
                var shown = text.text;
                foreach (var (pattern, assist) in new[] { (ControlPattern.Iso, false), (ControlPattern.Sae, false), (ControlPattern.Keyboard, true) })
                {
                    text.text = patterns.TextFor(pattern, assist);
                    Check(text, faults);
                    CheckNotUnderButtons(text, faults);
                }
                text.text = shown;
            }
        }
        if (level > 0 && GameManager.instance?.txtMission is { } statement)
        {
            foreach (var objective in LevelManager.instance!.Levels[level - 1].GetComponent<MissionAI>()!.objective)
            {
                statement.text = objective.Statement;
                Check(statement, faults);
            }
        }
        Assert.True(faults.Count == 0, ShippedScreens.Where(scene, level, width, height, hudSize) + ":\n" + string.Join("\n", faults));
    }

    internal static void Check(Text text, List<string> faults)
    {
        if (text.text.Length == 0) return;
        var rt = text.rectTransform;
        var screen = rt.ScreenRect;
        var local = rt.rect;
        if (local.height <= 0f) return;
        var size = text.fontSize * screen.height / local.height;
        var lines = new List<TextLine>();
        TextFit.Fit(text, size, screen.width, screen.height, text.bold ? Bold : Regular, lines, out var fits);
        if (!fits) faults.Add($"{text.Node.Path}: \"{text.text}\" does not fit {screen.width:0}×{screen.height:0} px even at {TextFit.MinimumScale:0%} of {size:0.#} px");
    }

    /// <summary>Where the letters of a text are drawn (its lines at the fitted size, placed by its alignment).</summary>
    internal static UiRect InkRect(Text text)
    {
        var rt = text.rectTransform;
        var box = rt.ScreenRect;
        var size = text.fontSize * box.height / MathF.Max(1e-3f, rt.rect.height);
        var lines = new List<TextLine>();
        size = TextFit.Fit(text, size, box.width, box.height, text.bold ? Bold : Regular, lines, out _);
        var width = lines.Max(l => l.Width);
        var height = TextFit.LineHeight(size, text.lineSpacing) * lines.Count;
        var column = (int)text.alignment % 3;
        var row = (int)text.alignment / 3; // 0 upper (screen y up: the top of the box)
        var x = column switch { 0 => box.xMin, 1 => box.center.X - width * 0.5f, _ => box.xMax - width };
        var y = row switch { 0 => box.yMax - height, 1 => box.center.Y - height * 0.5f, _ => box.yMin };
        return new UiRect(x, y, width, height);
    }

    // A button beside a text (in the same parent) must not lie over the text's box.
    internal static void CheckNotUnderButtons(Text text, List<string> faults)
    {
        if (text.text.Length == 0 || text.Node.Parent is not { } parent) return;
        var box = text.rectTransform.ScreenRect;
        foreach (var sibling in parent.Children)
        {
            if (ReferenceEquals(sibling, text.Node) || sibling.GetComponent<Button>() is null) continue;
            var r = sibling.GetComponent<RectTransform>()!.ScreenRect;
            if (Overlap(box, r)) faults.Add($"{text.Node.Path}: \"{text.text}\" lies partly under the button {sibling.Name}");
        }
    }

    internal static bool Overlap(UiRect a, UiRect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    internal static bool OnLaidOutCanvas(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } canvas) return canvas.IsActiveAndEnabled;
        return false;
    }
}
