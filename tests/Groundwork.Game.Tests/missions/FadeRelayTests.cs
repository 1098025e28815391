/*
 * Drives InvokeFadeEffect through _Invoke in two settings: beside a gameplay rig that has a black
 * overlay, and alone in a host. A listener on OnInvoke notes when the list runs, and the tests
 * step the host between reads of the clock and the overlay's alpha. With an overlay the list waits
 * for black; without one it runs inside the call.
 */
using Groundwork.Game.Missions;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Missions;

public sealed class FadeRelayTests
{
    [Fact]
    public void The_fade_effect_runs_its_list_two_seconds_after_the_call_on_black_and_clears_at_three()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(1).AddTo(shell);
        var fade = shell.Host.Add(new Node("Fader")).AddComponent<InvokeFadeEffect>();
        // The rig's overlay has to be clear before the call, or the later alpha of 1 would prove
        // nothing.
        shell.Seconds(1.1);
        Assert.Equal(0f, rig.Blackscreen.color.a);
        double? ranAt = null;
        var alphaWhenRun = -1f;
        fade.OnInvoke.AddListener(() =>
        {
            ranAt = shell.Engine.Clock.Time;
            alphaWhenRun = rig.Blackscreen.color.a;
        });
        var start = shell.Engine.Clock.Time;

        fade._Invoke();
        shell.Seconds(1.05);
        Assert.Equal(1f, rig.Blackscreen.color.a);
        Assert.Null(ranAt);
        shell.Seconds(1.0);
        Assert.NotNull(ranAt);
        Assert.InRange(ranAt!.Value - start, 1.99, 2.05);
        Assert.Equal(1f, alphaWhenRun);
        // Now at about 2.95 s, just short of the clear at three seconds.
        shell.Seconds(0.9);
        Assert.True(rig.Blackscreen.color.a > 0f);
        shell.Seconds(0.1);
        Assert.Equal(0f, rig.Blackscreen.color.a);
    }

    [Fact]
    public void Outside_the_gameplay_scene_the_list_runs_at_once_with_a_warning()
    {
        using var shell = new ShellHost();
        var fade = shell.Host.Add(new Node("Fader")).AddComponent<InvokeFadeEffect>();
        var runs = 0;
        fade.OnInvoke.AddListener(() => runs++);
        shell.Frame();
        fade._Invoke();
        Assert.Equal(1, runs);
        Assert.Contains(shell.Log, l => l.Contains("no black overlay", StringComparison.Ordinal));
    }
}
