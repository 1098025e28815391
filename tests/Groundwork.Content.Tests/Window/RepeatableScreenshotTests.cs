using Groundwork.TestSupport;
using Groundwork.Settings;
using Raylib_cs;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// A screenshot asked for on the command line shows the same picture every run: the bot driving
/// the truck of level 4 for some game seconds, twice from fresh data folders. The view follows
/// the truck, so a frame more or less moves most of the picture (3 frames: about 3% of it).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RepeatableScreenshotTests(DisplayFixture display) : IDisposable
{
    // Channels may differ this much (driver rounding); this share of the pixels may differ more.
    private const int ChannelTolerance = 8;
    private const double DifferentShareAllowed = 0.001;

    private readonly List<string> _dataFolders = [];

    public void Dispose()
    {
        foreach (var folder in _dataFolders) Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void A_level_screenshot_taken_twice_gives_the_same_picture()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var first = Shoot("repeatable-1.png");
        var second = Shoot("repeatable-2.png");

        var a = Raylib.LoadImage(first);
        var b = Raylib.LoadImage(second);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var different = 0;
            var colours = new HashSet<int>();
            for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                if (x % 40 == 10 && y % 40 == 10) colours.Add(p.R << 16 | p.G << 8 | p.B);
                if (Math.Abs(p.R - q.R) > ChannelTolerance || Math.Abs(p.G - q.G) > ChannelTolerance || Math.Abs(p.B - q.B) > ChannelTolerance) different++;
            }
            // Two blank frames would be equal too.
            Assert.True(colours.Count > 60, $"only {colours.Count} colours in {first}: the frame looks blank");
            var share = different / (double)(a.Width * a.Height);
            Assert.True(share <= DifferentShareAllowed, $"{share:P2} of the pixels differ between {first} and {second}");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private string Shoot(string name)
    {
        var path = Path.Combine(RepositoryPaths.Screenshots, name);
        File.Delete(path);
        var data = Directory.CreateTempSubdirectory("gw-repeat-").FullName;
        _dataFolders.Add(data);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(
            ["--level", "4", "--autoplay", "--seconds", "15", "--screenshot", path, "--data-dir", data, "--content", Play.ContentGame.ContentDir],
            new OptionsParser(_ => null, () => null), output, errors);
        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.True(File.Exists(path), $"no screenshot at {path}: {output}");
        return path;
    }
}
