using Groundwork.Platform.Logging;
using Groundwork.Platform.Storage;
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Play;

// The command line that checks levels from outside: --headless --level N --autoplay.
public sealed class AutoplayTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gw-autoplay-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private int Run(params string[] args) =>
        Program.Run([.. args, "--content", ContentGame.ContentDir, "--data-dir", _data], new OptionsParser(_ => null, () => null), _out, _err);

    private int SavedLevel()
    {
        using var store = new SqlitePreferencesStore(_data, new Log());
        return store.GetInt("level", -1);
    }

    [Theory]
    [MemberData(nameof(ShippedLevelsTests.Levels), MemberType = typeof(ShippedLevelsTests))]
    public void Every_level_is_played_to_its_complete_panel_by_its_bot(int level)
    {
        Assert.Equal(0, Run("--headless", "--level", level.ToString(), "--autoplay"));
        Assert.Matches($@"autoplay: level {level} \(\w+\) complete in \d+\.\d s", _out.ToString());
        // The bots drive clean and within par: a fault or a lost star here is a prop that counts
        // what is no hit, or a par time the level cannot be done in.
        Assert.Matches(@"run: \d+:\d\d\.\d, 0 faults, 3 stars", _out.ToString());
        Assert.DoesNotContain("error:", _err.ToString());
    }

    [Fact]
    public void A_run_that_ends_before_the_level_is_complete_fails_and_names_the_objective()
    {
        Assert.Equal(1, Run("--headless", "--level", "1", "--autoplay", "--seconds", "9"));
        Assert.Contains("with level 1 not complete", _err.ToString());
        Assert.Contains("stopped at objective 1 of 2, \"Learn the controls: read each tip and tap GOT IT.\"", _err.ToString());
    }

    [Fact]
    public void A_level_the_game_does_not_have_fails_and_keeps_the_saved_level()
    {
        var n = Groundwork.Game.Shell.LevelList.Read(ContentGame.ContentDir).Count;
        Assert.Equal(0, Run("--headless", "--level", "2", "--frames", "1"));
        Assert.Equal(1, Run("--headless", "--level", $"{n + 1}", "--autoplay"));
        Assert.Contains($"--level {n + 1}: the game has {n} levels (1..{n}); nothing was saved", _err.ToString());
        Assert.Equal(2, SavedLevel());
    }
}
