/*
 * Checks the progress bar of a gameplay scene and the percentage label that follows it. Each test
 * builds a rig, runs one frame so that it has started, calls Percentage with a part and a total,
 * then steps frames and reads fill and label while the bar eases to its target.
 */
using Groundwork.Game.Shell;

namespace Groundwork.Game.Tests.Shell;

public sealed class ProgressTests
{
    /// <summary>
    /// The cases cover rounding up and the limits: a third is 33.3 and reads 34%, a part above the
    /// total stops at 100%, and a total of zero counts as full.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0.75f, "75%")]
    [InlineData(1, 3, 1f / 3f, "34%")]
    [InlineData(2, 3, 2f / 3f, "67%")]
    [InlineData(7, 10, 0.7f, "70%")]
    [InlineData(29, 100, 0.29f, "29%")]
    [InlineData(10, 10, 1f, "100%")]
    [InlineData(0, 10, 0f, "0%")]
    [InlineData(4, 3, 1f, "100%")]
    [InlineData(5, 0, 1f, "100%")]
    [InlineData(0, 0, 1f, "100%")]
    public void The_bar_eases_to_the_fraction_over_two_seconds_and_each_label_is_the_ceiling_of_the_fill(int no, int total, float fill, string label)
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(1).AddTo(shell);
        shell.Frame();
        // Starting half full makes the bar rise in some cases and fall in others.
        rig.Fill.fillAmount = 0.5f;

        rig.Manager.Percentage(no, total);
        var seen = new List<(float Fill, string Label)>();
        // At 60 frames a second, 130 frames last about 2.17 seconds, just past the end of the
        // easing.
        for (var i = 0; i < 130; i++)
        {
            shell.Frame();
            seen.Add((rig.Fill.fillAmount, rig.Label.text));
        }

        Assert.Equal(fill, rig.Fill.fillAmount, 5);
        Assert.Equal(label, rig.Label.text);
        Assert.Equal(label, rig.Manager.str.ToString());
        // Frames in which the label is still empty are skipped.
        foreach (var (f, l) in seen.Where(s => s.Label.Length > 0))
            Assert.Equal((int)MathF.Ceiling(f * 100f) + "%", l);
        // Half-way through the two seconds the bar is still moving.
        if (total > 0 && no <= total && MathF.Abs(fill - 0.5f) > 0.05f) Assert.NotEqual(fill, seen[59].Fill, 3);
    }

    [Fact]
    public void The_label_counts_down_with_the_bar()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(1).AddTo(shell);
        shell.Frame();
        rig.Manager.Percentage(3, 4);
        // Lets the first easing finish, so the countdown starts from 75%.
        shell.Seconds(2.1);

        rig.Manager.Percentage(0, 4);
        var labels = new List<int>();
        for (var i = 0; i < 130; i++)
        {
            shell.Frame();
            labels.Add(int.Parse(rig.Label.text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(0, labels[^1]);
        // Pairs each label with the next one, so a single rise anywhere fails.
        Assert.True(labels.Zip(labels.Skip(1)).All(p => p.Second <= p.First));
        // Rules out a label that jumps straight from 75 to 0.
        Assert.True(labels.Distinct().Count() > 10);
    }

    [Fact]
    public void The_bar_moves_on_game_time()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(1).AddTo(shell);
        shell.Frame();
        shell.Engine.Clock.TimeScale = 0f;
        rig.Manager.Percentage(1, 2);
        // Longer than the whole easing, so a bar driven by real time would have filled to a half.
        shell.Seconds(3);
        Assert.Equal(0f, rig.Fill.fillAmount);
    }
}
