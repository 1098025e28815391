/*
 * Exercises the video ads service from Initialize to the result handed to the Show callback. Once
 * initialised with a known game id, placements become ready after their own latencies; Show then
 * plays one over the game, and the callback gets Finished, Skipped or Failed. Playing holds the
 * running video and is null again once it has been skipped. Latencies, durations and skip times
 * come from the AdsHost inventory.
 */
using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

public class VideoAdsServiceTests
{
    [Fact]
    public void Placements_get_ready_after_their_latency_once_initialised_with_a_known_game()
    {
        var h = new AdsHost();
        Assert.False(h.Video.IsReady("video"));
        h.Video.Initialize("game-1", testMode: false);
        Assert.True(h.Video.IsInitialized);
        // One frame short of the 1 s latency of "video". "rewardedVideo" needs 1.5 s, so each
        // placement waits on its own.
        h.Seconds(0.875);
        Assert.False(h.Video.IsReady("video"));
        h.Seconds(0.125);
        Assert.True(h.Video.IsReady("video"));
        Assert.False(h.Video.IsReady("rewardedVideo"));
        h.Seconds(0.5);
        Assert.True(h.Video.IsReady("rewardedVideo"));
        // "never" is set to no fill and "unknown" is not in the inventory; both just read as not
        // ready.
        Assert.False(h.Video.IsReady("never"));
        Assert.False(h.Video.IsReady("unknown"));
    }

    [Theory]
    [InlineData("game-2", "video ads: game id 'game-2' is not known to the service; no placement will be ready")]
    [InlineData("", "video ads: initialised without a game id; no placement will be ready")]
    public void An_unknown_or_empty_game_id_never_gets_a_placement_ready(string gameId, string warning)
    {
        var h = new AdsHost();
        h.Video.Initialize(gameId, testMode: false);
        // Far beyond the longest latency, 1.5 s, so the placement is refused and not merely late.
        h.Seconds(5);
        Assert.False(h.Video.IsReady("video"));
        Assert.Equal([warning], h.Warnings);
    }

    [Fact]
    public void Test_mode_fills_every_placement_whatever_the_game_id()
    {
        var h = new AdsHost();
        h.Video.Initialize("game-2", testMode: true);
        h.Seconds(2);
        // "never" has fill false and "game-2" is not among the game ids, so test mode overrides
        // both.
        Assert.True(h.Video.IsReady("never"));
    }

    [Fact]
    public void An_unsupported_device_is_never_initialised()
    {
        var h = new AdsHost(new AdsSettings { VideoAdsSupported = false });
        h.Video.Initialize("game-1", testMode: false);
        h.Seconds(2);
        Assert.False(h.Video.IsInitialized);
        Assert.False(h.Video.IsReady("video"));
    }

    [Fact]
    public void A_video_plays_to_its_end_then_reports_finished_and_loads_again()
    {
        var h = new AdsHost();
        var results = new List<ShowResult>();
        h.Video.Initialize("game-1", false);
        h.Seconds(1.5);
        h.Video.Show("rewardedVideo", results.Add);
        Assert.True(h.Engine.IsAdOverlayOpen);
        Assert.False(h.Video.IsReady("rewardedVideo"));
        var playing = h.Video.Playing!;
        h.Seconds(3);
        Assert.Equal(0.5f, playing.Progress, 3);
        Assert.False(playing.CanSkip);
        // The placement has no skipAfter, so Skip returns false and the video plays on to its 6 s.
        Assert.False(playing.Skip());
        h.Seconds(3);
        Assert.Equal([ShowResult.Finished], results);
        Assert.False(h.Engine.IsAdOverlayOpen);
        // Readiness was lost on Show; the 1.5 s latency brings it back without a second
        // Initialize.
        h.Seconds(1.5);
        Assert.True(h.Video.IsReady("rewardedVideo"));
    }

    [Fact]
    public void A_skippable_video_offers_skip_only_after_its_skip_time()
    {
        var h = new AdsHost();
        var results = new List<ShowResult>();
        h.Video.Initialize("game-1", false);
        h.Seconds(1);
        h.Video.Show("video", results.Add);
        // Fifteen frames, one short of skipAfter at 2 s; the sixteenth makes Skip succeed, well
        // before the end at 4 s.
        h.Seconds(1.875);
        Assert.False(h.Video.Playing!.CanSkip);
        h.Seconds(0.125);
        Assert.True(h.Video.Playing!.Skip());
        Assert.Equal([ShowResult.Skipped], results);
        Assert.Null(h.Video.Playing);
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_or_while_another_plays_reports_failed()
    {
        var h = new AdsHost();
        var results = new List<ShowResult>();
        // Before Initialize nothing is ready, and the callback gets Failed during the call itself,
        // with no frame run.
        h.Video.Show("video", results.Add);
        h.Video.Initialize("game-1", false);
        h.Seconds(1.5);
        // Shown without a callback, so both entries in results come from the refused calls.
        h.Video.Show("video");
        h.Video.Show("rewardedVideo", results.Add);
        Assert.Equal([ShowResult.Failed, ShowResult.Failed], results);
        Assert.Equal("video", h.Video.Playing!.PlacementId);
        // The refused Show left the loaded placement ready for later.
        Assert.True(h.Video.IsReady("rewardedVideo"));
    }
}
