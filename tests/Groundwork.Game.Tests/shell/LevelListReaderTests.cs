/*
 * Checks how LevelListReader turns the JSON level list into a LevelList, and the exact wording and
 * location of its errors. Inputs are built by editing one valid entry with string replacement, so
 * each case differs from good data in a known spot. The reader is used in two ways: the short
 * Parse helper expects a LevelDataException on bad data, while the call that passes an error list
 * collects the errors and still returns a list. Line numbers in the expected messages depend on
 * where the helpers put line breaks.
 */
using System.Text;
using Groundwork.Game.Shell;
using Groundwork.Platform.Content;

namespace Groundwork.Game.Tests.Shell;

public sealed class LevelListReaderTests
{
    /// <summary>
    /// A smallest valid entry, without the optional picture and stars. It stays on one line so that
    /// an entry's line number is easy to predict, and the replacements below rely on its exact
    /// spacing and quotes.
    /// </summary>
    private const string Entry = """{ "number": 1, "name": "SoilDig", "title": "SOIL DIG", "prefab": "levels/SoilDig", "machine": "machines/CompactExcavator", "description": "Dig." }""";

    private static LevelList Parse(string json) => LevelListReader.Parse(Encoding.UTF8.GetBytes(json), "levels.json");

    [Fact]
    public void Entries_read_in_play_order_with_every_field()
    {
        // The leading line checks that the reader accepts comments. Replacing "SoilDig" changes
        // both the name and the prefab path, but not the title "SOIL DIG", so two levels may share
        // a title.
        var list = Parse("// levels\n{ \"levels\": [\n" + Entry + ",\n" + Entry.Replace("\"number\": 1", "\"number\": 2").Replace("SoilDig", "Quarry").Replace("\"Dig.\"", "\"Dig.\", \"picture\": \"levels/quarry.png\"") + "\n] }");

        Assert.Equal(2, list.Count);
        Assert.Equal(new LevelEntry(1, "SoilDig", "SOIL DIG", "levels/SoilDig", "machines/CompactExcavator", null, "Dig.", 3), list.Level(1));
        Assert.Equal("levels/quarry.png", list.Level(2)!.Picture);
        // Levels are looked up by number from 1, and a number on either side of the range gives
        // null instead of throwing.
        Assert.Null(list.Level(3));
        Assert.Null(list.Level(0));
    }

    [Theory]
    [InlineData("[]", "levels.json:1: $: expected the level list { \"levels\": [...] }, got an array of 0")]
    [InlineData("{ \"level\": [] }", "levels.json:1: $.level: unknown key 'level' in the level list; did you mean 'levels'? (keys: levels)")]
    [InlineData("{ \"levels\": [] }", "levels.json:1: $.levels: the game needs at least one level")]
    [InlineData("{ \"levels\": [ 3 ] }", "levels.json:1: $.levels[0]: expected a level entry { \"number\": 1, \"name\": ..., \"prefab\": ... }, got the number 3")]
    [InlineData("{ \"levels\": [ { \"number\": 1.5 } ] }", "levels.json:1: $.levels[0].number: expected a level number (a whole number from 1), got the number 1.5")]
    [InlineData("{ \"levels\": [ { \"number\": 1, \"name\": \"SoilDig\", \"title\": \"X\", \"prefab\": \"levels/SoilDig\", \"machine\": \"machines/M\" } ] }",
        "levels.json:1: $.levels[0]: a level entry needs \"description\" (keys: number, name, title, prefab, machine, picture, description, stars; picture and stars may be left out)")]
    [InlineData("{ \"levels\": [ { \"number\": 1, \"name\": \"soil dig\", \"title\": \"X\", \"prefab\": \"levels/SoilDig\", \"machine\": \"machines/M\", \"description\": \"X\" } ] }",
        "levels.json:1: $.levels[0].name: expected a level name of letters and digits starting with a capital letter (like \"SoilDig\"), got the string \"soil dig\"")]
    [InlineData("{ \"levels\": [ { \"number\": 1, \"name\": \"SoilDig\", \"title\": \"\", \"prefab\": \"levels/SoilDig\", \"machine\": \"machines/M\", \"description\": \"X\" } ] }",
        "levels.json:1: $.levels[0].title: expected a non-empty string for \"title\", got the string \"\"")]
    [InlineData("{ \"levels\": [ { \"number\": 1, \"name\": \"SoilDig\", \"title\": \"X\", \"prefab\": \"../SoilDig\", \"machine\": \"machines/M\", \"description\": \"X\" } ] }",
        "levels.json:1: $.levels[0].prefab: expected a prefab path under prefabs/ without its suffix (like \"levels/SoilDig\"), got \"../SoilDig\"")]
    [InlineData("{ \"levels\": [ { \"number\": 1, \"name\": \"SoilDig\", \"title\": \"X\", \"prefab\": \"levels/SoilDig\", \"machine\": \"machines/M\", \"description\": \"X\", \"picture\": \"a.bmp\" } ] }",
        "levels.json:1: $.levels[0].picture: expected a PNG file under the content folder (like \"levels/soil-dig.png\"), got the string \"a.bmp\"")]
    public void A_wrong_list_is_a_located_error(string json, string expected)
    {
        var ex = Assert.Throws<LevelDataException>(() => Parse(json));
        // Looks at the first error alone, since one text can hold several mistakes: the entry with
        // number 1.5 also lacks its other required keys.
        Assert.Equal(expected, ex.Errors[0].ToString());
    }

    private static string WithStars(string stars) => "{ \"levels\": [\n" + Entry.Replace("\"Dig.\"", "\"Dig.\", \"stars\": " + stars) + "\n] }";

    /// <summary>
    /// Leaving out "stars" and giving an empty object have the same result: no times and the
    /// default fault limit. An explicit 0 faults is kept as a real value and isn't replaced by the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, StarThresholds.DefaultTwoStarFaults)]
    [InlineData("{}", null, null, StarThresholds.DefaultTwoStarFaults)]
    [InlineData("{ \"par\": 90 }", 90f, null, StarThresholds.DefaultTwoStarFaults)]
    [InlineData("{ \"par\": 90.5, \"twoStarTime\": 200, \"twoStarFaults\": 0 }", 90.5f, 200f, 0)]
    public void Star_thresholds_are_optional_with_defaults(string? stars, float? par, float? twoStarTime, int twoStarFaults)
    {
        var list = stars is null ? Parse("{ \"levels\": [\n" + Entry + "\n] }") : Parse(WithStars(stars));
        Assert.Equal(new StarThresholds(par, twoStarTime, twoStarFaults), list.Level(1)!.Stars);
    }

    /// <summary>
    /// Limits checked here: par must be above 0, so 0 itself fails; a two-star time needs a par and
    /// can't be below it, so 60 against 90 fails; faults must be whole and not negative.
    /// </summary>
    [Theory]
    [InlineData("90", "levels.json:2: $.levels[0].stars: expected the star thresholds { \"par\": seconds, \"twoStarTime\": seconds, \"twoStarFaults\": faults }, got the number 90")]
    [InlineData("{ \"parTime\": 90 }", "levels.json:2: $.levels[0].stars.parTime: unknown key 'parTime' in the star thresholds (keys: par, twoStarTime, twoStarFaults)")]
    [InlineData("{ \"par\": 0 }", "levels.json:2: $.levels[0].stars.par: expected \"par\" in seconds (a number above 0, at most 86400), got the number 0")]
    [InlineData("{ \"par\": \"1:30\" }", "levels.json:2: $.levels[0].stars.par: expected \"par\" in seconds (a number above 0, at most 86400), got the string \"1:30\"")]
    [InlineData("{ \"par\": 90, \"twoStarTime\": 60 }", "levels.json:2: $.levels[0].stars.twoStarTime: the two-star time (60 s) must not be shorter than the par time (90 s): two stars are the easier rating")]
    [InlineData("{ \"twoStarTime\": 60 }", "levels.json:2: $.levels[0].stars.twoStarTime: a two-star time needs a par time (\"par\") beside it")]
    [InlineData("{ \"twoStarFaults\": -1 }", "levels.json:2: $.levels[0].stars.twoStarFaults: expected the faults two stars allow (a whole number from 0 to 1000), got the number -1")]
    [InlineData("{ \"twoStarFaults\": 1.5 }", "levels.json:2: $.levels[0].stars.twoStarFaults: expected the faults two stars allow (a whole number from 0 to 1000), got the number 1.5")]
    public void Wrong_star_thresholds_are_located_errors_and_leave_the_entry_out(string stars, string expected)
    {
        var errors = new List<LevelDataError>();
        // With an error list passed in, the reader reports into it and returns normally, so a
        // caller has to look at the list to learn that something was wrong.
        var list = LevelListReader.Parse(Encoding.UTF8.GetBytes(WithStars(stars)), "levels.json", errors);
        Assert.Equal(expected, Assert.Single(errors).ToString());
        // The text's sole entry had bad thresholds, so it is dropped whole rather than kept with
        // default stars.
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Two_levels_of_the_same_name_are_an_error_at_the_second()
    {
        // Only the number differs between the two entries. The single error shows that a shared
        // prefab and machine are allowed and that just the name must be unique.
        var ex = Assert.Throws<LevelDataException>(() => Parse("{ \"levels\": [\n" + Entry + ",\n" + Entry.Replace("\"number\": 1", "\"number\": 2") + "\n] }"));
        Assert.Equal("levels.json:3: $.levels[1].name: duplicate level name \"SoilDig\" (first given on line 2)", Assert.Single(ex.Errors).ToString());
    }
}
