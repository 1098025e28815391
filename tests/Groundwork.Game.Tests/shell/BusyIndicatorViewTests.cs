/*
 * Checks the view that draws the busy indicator as eight dots, lit one after another. The helper
 * builds the dots and the view by hand and adds them to the shell; the tests then set the style
 * and start the indicator on the engine, step frames, and read the dots' enabled flag and alpha.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

public sealed class BusyIndicatorViewTests
{
    private static (BusyIndicatorView View, Image[] Dots) View(ShellHost shell)
    {
        var root = new Node("Busy");
        var dots = new Image[8];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = new Node("D" + i);
            dot.SetParent(root, worldPositionStays: false);
            dots[i] = dot.AddComponent<Image>();
        }
        var view = (BusyIndicatorView)root.AddComponent(new BusyIndicatorView { dots = dots, period = 1f, minAlpha = 0.2f });
        shell.Host.Add(root);
        return (view, dots);
    }

    [Theory]
    [InlineData(BusyIndicatorStyle.Large, true, true)]
    [InlineData(BusyIndicatorStyle.DontShow, true, false)]
    [InlineData(BusyIndicatorStyle.Large, false, false)]
    public void The_dots_show_only_while_the_indicator_runs_with_a_visible_style(BusyIndicatorStyle style, bool started, bool shown)
    {
        using var shell = new ShellHost();
        var (_, dots) = View(shell);
        shell.Engine.BusyIndicator.SetStyle(style);
        if (started) shell.Engine.BusyIndicator.Start();
        shell.Frame();

        Assert.All(dots, d => Assert.Equal(shown, d.Enabled));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(45)]
    public void The_brightest_dot_goes_round_once_a_period_in_real_time_even_when_paused(int frames)
    {
        using var shell = new ShellHost();
        var (_, dots) = View(shell);
        shell.Engine.BusyIndicator.SetStyle(BusyIndicatorStyle.Large);
        shell.Engine.BusyIndicator.Start();
        shell.Engine.Clock.TimeScale = 0f;
        shell.Frames(frames + 1);

        // With a period of 1 the phase is the fraction of the unscaled time, and eight dots share
        // it: phase 0.55 gives 4.4, so dot 4. TimeScale is 0, so a view that used game time would
        // stay on its first dot.
        var phase = shell.Engine.Clock.UnscaledTime % 1.0;
        var brightest = Array.IndexOf(dots, dots.MaxBy(d => d.color.a)!);
        Assert.Equal((int)Math.Floor(phase * 8), brightest);
        // The dimmest dot has to come close to minAlpha without going below it; 1e-4 allows for
        // float rounding.
        Assert.InRange(dots.Min(d => d.color.a), 0.2f - 1e-4f, 0.35f);
    }
}
