using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Tests.FrameLoop;

/// <summary>The one headless loop: how many frames a limit, a condition and a quit let run.</summary>
public class HeadlessHostTests
{
    [Theory]
    [InlineData(10.0, 1f / 60f, 600)]   // a whole number of frames stays whole despite the float delta
    [InlineData(0.5, 1f / 60f, 30)]
    [InlineData(0.01, 1f / 60f, 1)]     // part of a frame is a whole frame: never shorter than asked
    [InlineData(0.0, 1f / 60f, 0)]
    [InlineData(2.1, 0.125f, 17)]
    [InlineData(0.3, 0.125f, 3)]
    public void Seconds_become_the_whole_frames_that_cover_them(double seconds, float delta, long frames) =>
        Assert.Equal(frames, HeadlessHost.FramesFor(seconds, delta));

    [Fact]
    public void Frames_already_run_count_toward_the_limit()
    {
        var host = new HeadlessHost();
        host.Frames(4);

        host.Run(10);

        Assert.Equal(10, host.Engine.Clock.FrameCount);
    }

    [Fact]
    public void A_quit_stops_the_run_after_the_frame_that_asked()
    {
        var host = new HeadlessHost();
        var quitAt = 0L;

        var held = host.RunUntilFrame(() =>
        {
            if (host.Engine.Clock.FrameCount == 3) host.Engine.RequestQuit();
            quitAt = host.Engine.Clock.FrameCount;
            return false;
        }, 100);

        Assert.False(held);
        Assert.Equal(3, quitAt);
        Assert.Equal(3, host.Engine.Clock.FrameCount);
    }

    [Theory]
    [InlineData(0, 0)]    // already true: no frame runs
    [InlineData(5, 5)]    // true after the fifth frame: stops there
    public void Run_until_stops_at_the_first_frame_the_condition_holds(int trueAt, long frames)
    {
        var host = new HeadlessHost();

        Assert.True(host.RunUntil(() => host.Engine.Clock.FrameCount >= trueAt, 60));
        Assert.Equal(frames, host.Engine.Clock.FrameCount);
    }

    [Fact]
    public void Run_until_gives_up_at_its_time_limit()
    {
        var host = new HeadlessHost();

        Assert.False(host.RunUntil(() => false, 1.0));
        Assert.Equal(60, host.Engine.Clock.FrameCount);
    }
}
