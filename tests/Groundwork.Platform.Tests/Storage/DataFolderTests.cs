/*
 * Checks how the data folder is chosen and created. `DataFolder.Resolve` takes the flag, a lookup
 * function and the platform as arguments, so a table of cases can stand in for the process
 * environment and for Linux. `DataFolder.Create` runs against a real temporary folder, first where
 * it can succeed and then where a file blocks the path.
 */
using Groundwork.Platform.Storage;

namespace Groundwork.Platform.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// The last two rows cover variables that are set but unusable: a relative XDG_DATA_HOME and
    /// blank values are passed over, so both end under HOME.
    /// </summary>
    public static TheoryData<string?, string, bool, string> Choices() => new()
    {
        // flag, environment ("NAME=value;..."), Linux?, expected folder
        { "/flag/dir", "GROUNDWORK_DATA_DIR=/env/dir;XDG_DATA_HOME=/xdg;HOME=/home/u", true, "/flag/dir" },
        { null, "GROUNDWORK_DATA_DIR=/env/dir;XDG_DATA_HOME=/xdg;HOME=/home/u", true, "/env/dir" },
        { null, "GROUNDWORK_DATA_DIR=/env/dir", false, "/env/dir" },
        { null, "XDG_DATA_HOME=/xdg;HOME=/home/u", true, "/xdg/groundwork" },
        { null, "XDG_DATA_HOME=relative/xdg;HOME=/home/u", true, "/home/u/.local/share/groundwork" },
        { null, "GROUNDWORK_DATA_DIR=;XDG_DATA_HOME=;HOME=/home/u", true, "/home/u/.local/share/groundwork" },
    };

    [SkippableTheory]
    [MemberData(nameof(Choices))]
    public void The_flag_beats_the_environment_variable_which_beats_the_platform_folder(
        string? flag, string environment, bool isLinux, string expected)
    {
        Skip.If(OperatingSystem.IsWindows(), "the cases use Unix paths");
        // "HOME=/home/u" becomes the key HOME with the value /home/u, and "XDG_DATA_HOME=" a key
        // with an empty value. That differs from an absent name, which the lookup below answers
        // with null.
        var variables = environment.Split(';').Select(pair => pair.Split('=')).ToDictionary(p => p[0], p => p[1]);

        var (folder, _) = DataFolder.Resolve(flag, name => variables.GetValueOrDefault(name), isLinux);

        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_blank_flag_is_refused_rather_than_falling_back_to_the_real_profile(string flag)
    {
        // The lookup answers /env/dir for any name, so a fallback would succeed and the test would
        // fail for want of an exception.
        var error = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(flag, _ => "/env/dir", isLinux: true));
        Assert.Contains("--data-dir", error.Message);
    }

    [Fact]
    public void Off_Linux_the_default_is_the_local_application_data_folder()
    {
        var (folder, _) = DataFolder.Resolve(null, _ => null, isLinux: false);

        // DoNotVerify returns the path even where the folder does not exist yet; without it the
        // result would be empty there.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(local, "Groundwork"), folder);
    }

    [Fact]
    public void Create_makes_the_folder_and_names_the_flag_when_it_cannot()
    {
        using var temp = new TempFolder();
        var nested = Path.Combine(temp.Path, "a", "b");
        Assert.Equal(nested, DataFolder.Create(nested));
        Assert.True(Directory.Exists(nested));

        // A path below a regular file cannot become a folder, whatever rights the user has.
        var file = temp.File("taken");
        File.WriteAllText(file, "");
        var error = Assert.Throws<IOException>(() => DataFolder.Create(Path.Combine(file, "sub")));
        Assert.Contains("--data-dir", error.Message);

        // The value came from the environment: the message names the variable the user set.
        error = Assert.Throws<IOException>(() => DataFolder.Create(Path.Combine(file, "sub"), DataFolder.EnvironmentVariable));
        Assert.Contains("(from GROUNDWORK_DATA_DIR)", error.Message);
        Assert.DoesNotContain("--data-dir", error.Message);
    }
}
