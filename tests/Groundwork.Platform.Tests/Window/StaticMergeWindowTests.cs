/*
 * Renders the same scene twice, with static merging on and off, and requires fewer draw calls for
 * nearly the same picture. Shoot runs a hidden window for five frames and returns the screenshot
 * path and the draw calls. Pixels loads each screenshot into a managed array, and the test
 * compares the two arrays point by point. It also counts colours, because two blank pictures would
 * agree perfectly.
 */
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tests.Rendering;
using Groundwork.TestSupport;
using Raylib_cs;

namespace Groundwork.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public class StaticMergeWindowTests(DisplayFixture display)
{
    // Draws the static yard with merging on or off; returns the screenshot path and the last frame's draw calls.
    private static (string Path, int DrawCalls) Shoot(bool merge)
    {
        var engine = new Engine(new Log());
        engine.Scenes.Source = new CodeSceneSource().Add(StaticYardScene.Name, StaticYardScene.Build);
        Assert.True(engine.Scenes.LoadSceneNow(StaticYardScene.Name));
        // Set before the host runs, so that the whole run draws in one mode.
        engine.Rendering.StaticMerge.Enabled = merge;
        var path = Path.Combine(RepositoryPaths.Screenshots, merge ? "static-yard-merged.png" : "static-yard-unmerged.png");
        // Removes the picture of an earlier run, so that a failed screenshot cannot pass on an old
        // file.
        File.Delete(path);
        // The fixed step gives both runs the same game time at each frame, so that timing cannot
        // make the pictures differ.
        var host = new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Hidden = true, Frames = 5, ScreenshotPath = path, Audio = false, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0 });
        Assert.Equal(0, host.Run());
        return (path, host.DrawCalls);
    }

    // Every pixel of a PNG, read in one call (a call per pixel cost more than the drawing).
    private static unsafe ((int Width, int Height) Size, Color[] Pixels) Pixels(string path)
    {
        var image = Raylib.LoadImage(path);
        var colours = Raylib.LoadImageColors(image);
        try
        {
            // Copies the colours into managed memory, since the finally block frees the native
            // buffer before the caller uses the result.
            return ((image.Width, image.Height), new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray());
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void Merging_static_props_draws_the_same_picture_with_fewer_draws()
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            var (mergedPath, mergedDraws) = Shoot(merge: true);
            var (plainPath, plainDraws) = Shoot(merge: false);

            // Without this check the test would also pass if the switch did nothing, as the
            // pictures would then be identical.
            Assert.True(mergedDraws < plainDraws, $"merged {mergedDraws} draws, unmerged {plainDraws}");
            var (mergedSize, mergedPixels) = Pixels(mergedPath);
            var (plainSize, plainPixels) = Pixels(plainPath);
            Assert.Equal(plainSize, mergedSize);
            // Rounding in the baked vertices may move an edge by a pixel; nothing more.
            var differing = 0;
            var colours = new HashSet<uint>();
            for (var y = 0; y < plainSize.Height; y++)
            for (var x = 0; x < plainSize.Width; x++)
            {
                var a = mergedPixels[y * plainSize.Width + x];
                var b = plainPixels[y * plainSize.Width + x];
                // Adds up the differences of the three channels: 4 + 4 + 4 = 12 still counts as
                // equal, 5 + 4 + 4 = 13 does not.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 12) differing++;
                // x | y is a multiple of 16 only when both are, so this samples one pixel in each
                // 16x16 block and keeps the set small.
                if ((x | y) % 16 == 0) colours.Add((uint)(b.R << 16 | b.G << 8 | b.B));
            }
            Assert.True(colours.Count > 20, $"only {colours.Count} colours: the yard looks blank");
            var share = (double)differing / plainPixels.Length;
            // In a 1280x720 picture of 921,600 pixels, up to 921 may differ.
            Assert.True(share < 0.001, $"{differing} pixels ({share:P3}) differ between merged and unmerged");
        });
    }
}
