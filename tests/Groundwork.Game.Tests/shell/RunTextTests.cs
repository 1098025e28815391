using Groundwork.TestSupport;
using Groundwork.Game.Shell;

namespace Groundwork.Game.Tests.Shell;

public class RunTextTests
{
    // The first hour comes from texts made once; past it, the same form is written on demand.
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65, "1:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "60:00")]
    [InlineData(7325, "122:05")]
    public void The_hud_clock_reads_minutes_and_two_digit_seconds(int seconds, string text) =>
        Assert.Equal(text, RunText.WholeSeconds(seconds));

    [Fact]
    public void A_running_clock_allocates_nothing()
    {
        RunText.PrepareClock();
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() =>
        {
            for (var s = 0; s < 3600; s++) _ = RunText.WholeSeconds(s);
        }));
    }
}
