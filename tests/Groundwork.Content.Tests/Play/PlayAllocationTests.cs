using Groundwork.Bench;
using Groundwork.Game.Bots;
using Groundwork.Platform.Hosting;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// A level played by its bot allocates nothing per frame. Play is cut into short stretches; one in
/// which the scene's make-up changed (<see cref="Engine.SceneChanges"/>: an objective's panel shown,
/// a load picked up, a zone switched off, with the bodies rebuilt for it) holds an event, whose work
/// may create what it needs. Stretches are taken a few in a row and the least is kept
/// (<see cref="SteadyAllocation"/>: the runtime's own one-off work is not the frame's); when every
/// one of them was steady, the least must be 0. The bot's work counts: it is played code.
/// </summary>
public sealed class PlayAllocationTests
{
    // Generous: every shipped level completes in well under this many game seconds.
    private const double MaxRunSeconds = 600;

    // Short enough that most stretches of a busy level hold no event, long enough to hold many frames.
    private const double StretchSeconds = 0.25;

    // The level's first seconds fill its pools and caches (as the levels benchmark's warm-up does).
    private const double WarmUpSeconds = 4;

    [Theory]
    [MemberData(nameof(ShippedLevelsTests.Levels), MemberType = typeof(ShippedLevelsTests))]
    public void A_level_played_by_its_bot_allocates_nothing_per_frame(int level)
    {
        var (game, driver) = LevelBenchmark.Start(RepositoryPaths.Content, level);
        using var _ = game;
        game.Host.Seconds(WarmUpSeconds);
        var play = new Stretch(game.Host, driver);
        var limit = game.Engine.Clock.FrameCount + HeadlessHost.FramesFor(MaxRunSeconds, game.Host.FrameDelta);
        var allocating = new List<string>();
        var steady = 0;
        while (!HeadlessGame.Ended(driver) && game.Engine.Clock.FrameCount < limit)
        {
            var from = game.Engine.Clock.FrameCount;
            play.Reset();
            var least = SteadyAllocation.LeastPerBatch(play.Run);
            // The stretch that ends the level holds the end's events, and nothing after it is play.
            if (HeadlessGame.Ended(driver)) break;
            steady += play.SteadyRuns;
            if (least != 0 && play.SteadyRuns == play.Runs)
                allocating.Add($"frames {from}..{game.Engine.Clock.FrameCount} ({driver.LevelTime:0.0} s into the level): {least} bytes in the least steady stretch");
        }
        Assert.True(driver.State == AutoplayState.Complete, $"level {level}: {driver.State} {driver.Message}");
        // A check that measured nothing would pass whatever the frames did.
        Assert.True(steady > 0, $"level {level}: no stretch of its play was free of events");
        Assert.True(allocating.Count == 0, $"level {level} allocates while it is played:\n{string.Join('\n', allocating)}");
    }

    // One stretch of play, to the end of the level at most, noting whether the scene changed in it.
    // Its delegates are made once, so running it allocates nothing of its own.
    private sealed class Stretch
    {
        private readonly HeadlessHost _host;
        private readonly AutoplayDriver _driver;
        private readonly long _frames;
        private readonly Func<bool> _ended;

        public Stretch(HeadlessHost host, AutoplayDriver driver)
        {
            _host = host;
            _driver = driver;
            _frames = HeadlessHost.FramesFor(StretchSeconds, host.FrameDelta);
            _ended = Ended;
            Run = Play;
        }

        public Action Run { get; }

        /// <summary>Stretches played since <see cref="Reset"/>, and how many of them were steady.</summary>
        public int Runs { get; private set; }

        public int SteadyRuns { get; private set; }

        public void Reset() => Runs = SteadyRuns = 0;

        private bool Ended() => HeadlessGame.Ended(_driver);

        private void Play()
        {
            var changes = _host.Engine.SceneChanges;
            _host.RunUntilFrame(_ended, _host.Engine.Clock.FrameCount + _frames);
            Runs++;
            if (_host.Engine.SceneChanges == changes) SteadyRuns++;
        }
    }
}
