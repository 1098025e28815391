using Groundwork.Content.Tests.Play;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Ui;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// Walks a window run through the game's screens: each step waits until its screen is up, lets
/// it settle for some frames, keeps a screenshot of it and checks a few of its pixels, then acts
/// (a tap) to reach the next one. Runs from the window host's end-of-frame event, so every
/// picture is a finished frame; a host that skips drawing is asked to draw the frames shot.
/// </summary>
internal sealed class ScreenTour(ContentGame game, string folder)
{
    private sealed record Step(string Name, Func<bool> Ready, int Settle, string? Shot, Func<Pixels, string?>? Check, Action? Act);

    public const int MaxWaitFrames = 1500;

    private readonly List<Step> _steps = [];
    private int _index;
    private int _waited;
    private int _settled;

    public List<string> Failures { get; } = [];

    public bool Finished => _index >= _steps.Count;

    /// <summary>
    /// When <paramref name="ready"/> holds, waits <paramref name="settle"/> frames, keeps
    /// <paramref name="shot"/>.png and runs <paramref name="check"/> on its pixels (an error text
    /// or null), then runs <paramref name="act"/>.
    /// </summary>
    public ScreenTour Then(string name, Func<bool> ready, int settle = 20, string? shot = null, Func<Pixels, string?>? check = null, Action? act = null)
    {
        _steps.Add(new Step(name, ready, settle, shot, check, act));
        return this;
    }

    public string PathOf(string shot) => System.IO.Path.Combine(folder, shot + ".png");

    public void OnFrame(WindowHost host)
    {
        if (Finished || Failures.Count > 0)
        {
            game.Engine.RequestQuit();
            return;
        }
        var step = _steps[_index];
        if (_settled == 0 && !step.Ready())
        {
            if (++_waited > MaxWaitFrames) Failures.Add($"step '{step.Name}' never got ready (scene '{game.SceneName}')");
            return;
        }
        if (++_settled <= step.Settle) return;
        // The host draws only the frames asked for: ask for the next one and take the shot of it.
        if (step.Shot is not null && !host.FrameDrawn)
        {
            host.RequestDraw();
            return;
        }
        try
        {
            if (step.Shot is not null) Capture(step.Shot, step.Check);
            step.Act?.Invoke();
        }
        catch (Exception ex)
        {
            Failures.Add($"step '{step.Name}': {ex.Message}");
        }
        _index++;
        _waited = 0;
        _settled = 0;
    }

    private void Capture(string shot, Func<Pixels, string?>? check)
    {
        Directory.CreateDirectory(folder);
        var path = PathOf(shot);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Failures.Add($"could not write {path}");
            if (check?.Invoke(new Pixels(game, image)) is { } problem) Failures.Add($"{shot}.png: {problem}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Reads the finished frame at points of on-screen elements.</summary>
    internal readonly struct Pixels(ContentGame game, Image image)
    {
        /// <summary>The colour at (<paramref name="fx"/>, <paramref name="fy"/>) of the element's rect, from its bottom-left corner.</summary>
        public Color At(string path, float fx, float fy)
        {
            var r = game.Node(path).GetComponent<RectTransform>()!.ScreenRect;
            var x = (int)(r.x + r.width * fx);
            var y = image.Height - 1 - (int)(r.y + r.height * fy);
            return Raylib.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
        }

        /// <summary>Share of the frame (sampled every fourth pixel each way) within <paramref name="tolerance"/> of #RRGGBB.</summary>
        public float Share(string hex, int tolerance)
        {
            var e = UiColor.ParseHex(hex);
            var (r, g, b) = ((int)(e.r * 255), (int)(e.g * 255), (int)(e.b * 255));
            int near = 0, all = 0;
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    all++;
                    if (Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance) near++;
                }
            return all == 0 ? 0f : (float)near / all;
        }

        /// <summary>
        /// Share of the frame (sampled as <see cref="Share"/>) taken by its commonest colour, each
        /// channel rounded to steps of <paramref name="tolerance"/>: near 1 for a blank screen.
        /// </summary>
        public float LargestColourShare(int tolerance)
        {
            var step = Math.Max(1, tolerance);
            var counts = new Dictionary<int, int>();
            var all = 0;
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var key = (c.R / step << 16) | (c.G / step << 8) | (c.B / step);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    all++;
                }
            return all == 0 ? 0f : (float)counts.Values.Max() / all;
        }

        /// <summary>Null when <paramref name="c"/> is within <paramref name="tolerance"/> of #RRGGBB on each channel, else what was seen.</summary>
        public static string? Near(Color c, string hex, int tolerance, string what)
        {
            var e = UiColor.ParseHex(hex);
            var (r, g, b) = ((int)(e.r * 255), (int)(e.g * 255), (int)(e.b * 255));
            return Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance
                ? null
                : $"{what}: expected about {hex}, got #{c.R:X2}{c.G:X2}{c.B:X2}";
        }
    }
}
