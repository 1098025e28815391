using System.Text.RegularExpressions;
using Groundwork.Bench;
using Groundwork.Boot;
using Groundwork.Game.Bots;
using Groundwork.Platform.Hosting;
using Groundwork.Settings;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// Determinism: each shipped level played by its bot ends in the same state, bit for bit, whichever
/// way it is run (the executable's command line, autoplay on a test rig, the levels benchmark's
/// start), and in the state it ended in when its golden value was taken. A change to the
/// simulation's results (physics, a bot, a level's data, the frame loop) changes the hash: when
/// the change is meant, take the new value from the failure message.
/// </summary>
public sealed partial class GoldenStateHashTests
{
    // The state hash at the level-complete moment, by level name. Data, not code: replace a value
    // only when a change to what the level simulates is intended.
    private static readonly Dictionary<string, string> Golden = new()
    {
        ["SoilDig"] = "5c93541b6f2f4d6c",
        ["Quarry"] = "93cf64a72ad156f5",
        ["Demolition"] = "0cb58cdd0a57a38c",
        ["SiteYard"] = "b60fa66d790f83e4",
        ["YardDelivery"] = "fe4ac348c1946777",
        ["PouringSlab"] = "87b29f5ed34a2037",
        ["TippingGravel"] = "51b3f72b8358623b",
        ["StoneClearing"] = "7f4d10ebc99dab86",
        ["RockDrilling"] = "88f4a880fe1dc25c",
        ["Shipyard"] = "053a5c4001a521a6",
        ["Warehouse"] = "2764d6e2a666c7b0",
        ["RoadRolling"] = "24a2daf7ac55d09a",
        ["AssembleExcavator"] = "77744e6ba143a0b6",
        ["BeamLift"] = "a0a3eb760fe46ea4",
        ["PipeTrench"] = "d637a46448114f59",
        ["TowerBuild"] = "12b592af14b60312",
        ["AssembleCrane"] = "e088e9f9b26f86a7",
        ["TrenchDig"] = "f6f059a3aeba11bf",
        ["FoundationPit"] = "5d2f80b11fa56200",
        ["PadGrading"] = "9334943472ce7ac7",
    };

    // Generous: every shipped level completes in well under this many game seconds.
    private const double MaxRunSeconds = 600;

    [Theory]
    [MemberData(nameof(ShippedLevelsTests.Levels), MemberType = typeof(ShippedLevelsTests))]
    public void A_level_ends_in_its_golden_state_through_the_executable_autoplay_and_the_benchmark(int level)
    {
        var (name, benchmark) = ThroughTheBenchmarkStart(level);
        var autoplay = ThroughAutoplayOnARig(level);
        var executable = ThroughTheExecutable(level);

        Assert.True(Golden.TryGetValue(name, out var golden), $"level {level} ({name}) has no golden state hash; this run gave {benchmark} (benchmark), {autoplay} (autoplay), {executable} (executable)");
        // The three ways agree with each other first: a difference there is a fault of the loop, not a changed level.
        Assert.True(benchmark == autoplay && autoplay == executable, $"level {level} ({name}) ends differently: {benchmark} (benchmark), {autoplay} (autoplay), {executable} (executable)");
        Assert.True(golden == benchmark, $"level {level} ({name}) ends in state {benchmark}, not its golden {golden}");
    }

    [Fact]
    public void Every_golden_value_belongs_to_a_shipped_level()
    {
        Assert.All(Golden.Keys, name => Assert.Contains(name, LevelBots.LevelNames));
    }

    // The levels benchmark's own start, then its loop to the end.
    private static (string Name, string Hash) ThroughTheBenchmarkStart(int level)
    {
        var (game, driver) = LevelBenchmark.Start(RepositoryPaths.Content, level);
        using var _ = game;
        game.Play(driver, HeadlessHost.FramesFor(MaxRunSeconds, game.Host.FrameDelta));
        Assert.True(driver.State == AutoplayState.Complete, $"level {level} through the benchmark start: {driver.State} {driver.Message}");
        return (Game.Shell.LevelManager.instance!.Levels[level - 1].Name, SceneStateHash.Text(SceneStateHash.Of(game.Engine)));
    }

    // --level N --autoplay as the executable runs it, on a test rig's engine.
    private static string ThroughAutoplayOnARig(int level)
    {
        using var game = new ContentGame();
        var options = new GameOptions { Headless = true, Level = level, Autoplay = true };
        var route = BootRoute.For(options, Groundwork.Hosting.GameSession.SplashScene);
        Assert.True(route.Start(game.Engine));
        var autoplay = AutoplayRun.Attach(game.Engine, route.Level);
        var code = autoplay.RunHeadless(game.Host, HeadlessHost.FramesFor(MaxRunSeconds, game.Host.FrameDelta));
        Assert.True(code == AutoplayRun.Complete, $"level {level} through autoplay: {autoplay.Driver.State} {autoplay.Driver.Message}");
        return SceneStateHash.Text(SceneStateHash.Of(game.Engine));
    }

    // The whole command line in this process: options, session, boot, autoplay; the hash from its log.
    private static string ThroughTheExecutable(int level)
    {
        var data = Directory.CreateTempSubdirectory("gw-golden-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            string[] args = ["--headless", "--level", level.ToString(), "--autoplay", "--content", RepositoryPaths.Content, "--data-dir", data];
            var code = Program.Run(args, new OptionsParser(_ => null, () => null), output, errors);
            Assert.True(code == 0, $"level {level} through the executable: exit {code}: {errors}");
            var hash = StateLine().Match(output.ToString());
            Assert.True(hash.Success, $"no state line in the executable's output:\n{output}");
            return hash.Groups[1].Value;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [GeneratedRegex(@"autoplay: state ([0-9a-f]{16})")]
    private static partial Regex StateLine();
}
