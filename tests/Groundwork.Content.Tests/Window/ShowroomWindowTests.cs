using System.Numerics;
using Groundwork.Game;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Markers;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.Settings;
using Groundwork.TestSupport;
using Image = Groundwork.Platform.Ui.Image;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// The game started on the shipped showroom scene, in a real window. Where the pixels are
/// looked for comes from the same scene laid out headless at the window's size, so the checks
/// follow the content; what they must show is the colour the content gives each element.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowroomWindowTests(DisplayFixture display) : IDisposable
{
    private const int Width = 1280, Height = 720;

    private readonly string _data = Directory.CreateTempSubdirectory("gw-showroom-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void The_game_shows_the_showroom_with_its_ui_in_the_colours_the_content_gives()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var path = Path.Combine(RepositoryPaths.Screenshots, "showroom.png");
        File.Delete(path);
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Program.Run(
            ["--scene", "Showroom", "--frames", "60", "--screenshot", path, "--data-dir", _data, "--content", Play.ContentGame.ContentDir],
            new OptionsParser(_ => null, () => null), output, errors);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains($"screenshot: {path}", output.ToString());
        Assert.DoesNotContain("error:", errors.ToString());

        var scene = LaidOut();
        using var shot = new Screenshot(path);
        shot.AssertNotBlank();

        var failures = new List<string>();
        void Expect(string what, Vector2 uiPoint, UiColor expected, int tolerance = 6) =>
            shot.Check(failures, what, Screenshot.FromUi(uiPoint), ToBytes(expected), tolerance);
        UiColor ColorOf(string nodePath) => scene.Node(nodePath).GetComponent<Image>()!.color;
        var track = ColorOf("/Canvas/Gauges/Fuel");

        // Linear fills: the colour half-way along the filled part, the track half-way along the rest.
        foreach (var fill in new[] { "/Canvas/Gauges/Fuel/Fill", "/Canvas/Gauges/Load 1/Fill", "/Canvas/Gauges/Load 2/Fill", "/Canvas/Gauges/Load 3/Fill" })
        {
            var (filled, empty) = scene.LinearFillPoints(fill);
            Expect($"{fill} filled part", filled, ColorOf(fill));
            Expect($"{fill} empty part", empty, track);
        }
        // Radial fill of 0.5 clockwise from the top: the right half of the ring is filled, the left is not.
        Expect("radial filled half", scene.Point("/Canvas/Gauges/Timer/Fill", 0.92f, 0.5f), ColorOf("/Canvas/Gauges/Timer/Fill"));
        Expect("radial empty half", scene.Point("/Canvas/Gauges/Timer/Fill", 0.08f, 0.5f), ColorOf("/Canvas/Gauges/Timer"));
        // A canvas group at half alpha over an opaque card: half of each colour.
        var card = ColorOf("/Canvas/Group Card");
        Expect("card under the group", scene.Point("/Canvas/Group Card", 0.5f, 0.1f), card);
        Expect("group at half alpha", scene.Point("/Canvas/Group Card/Ghost/Panel", 0.2f, 0.75f),
            UiColor.Lerp(card, ColorOf("/Canvas/Group Card/Ghost/Panel"), 0.5f), tolerance: 8);
        Expect("button in its normal tint", scene.Point("/Canvas/Buttons/Play", 0.93f, 0.5f), ColorOf("/Canvas/Buttons/Play"));
        // The raw image shows the shipped picture: yellow left of the ring.
        Expect("raw image from content bytes", scene.Point("/Canvas/Title/Badge", 0.22f, 0.5f), new UiColor(242 / 255f, 183 / 255f, 5 / 255f), tolerance: 12);

        // 3D under the UI: the emissive beacon is red whatever the light.
        var beacon = shot.At(scene.Pixel(scene.Node("/Props/Crate/Beacon").Position));
        if (!(beacon.R > 200 && beacon.G < 120 && beacon.B < 120)) failures.Add($"beacon: {Screenshot.Describe(beacon)}, expected emissive red");
        // The marker high above the view is pinned to the edge with an arrow pointing at it.
        var tower = scene.Node("/Effects/Tower").GetComponent<HudMarker>()!;
        var arrowPoint = scene.EdgeArrowPoint(tower);
        shot.Check(failures, "off-screen marker arrow", arrowPoint, ToBytes(tower.color), 30);

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures) + $"{Environment.NewLine}screenshot: {path}");
    }

    [SkippableFact]
    public void The_debug_view_outlines_the_showroom_colliders()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var scene = LaidOut();
        var engine = scene.Engine;
        engine.Rendering.DebugView = true;
        var path = Path.Combine(RepositoryPaths.Screenshots, "showroom-debug.png");
        File.Delete(path);

        var host = new WindowHost(engine, new WindowHostOptions { Hidden = true, Frames = 10, ScreenshotPath = path, Audio = false, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
        Assert.Equal(0, host.Run());

        using var shot = new Screenshot(path);
        var trigger = scene.Node("/Effects/Drop Spot");
        var box = trigger.GetComponent<BoxCollider>()!;
        var seen = 0;
        var misses = new List<string>();
        // The four upright edges of the trigger volume, half-way up.
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var local = new Vector3(sx * box.size.X * 0.5f, 0f, sz * box.size.Z * 0.5f);
            var pixel = scene.Pixel(trigger.TransformPoint(local));
            if (shot.Near(pixel, ToBytes(PhysicsWorld.DebugTriggerColor), radius: 3, tolerance: 40)) seen++;
            else misses.Add($"{Screenshot.Describe(shot.At(pixel))} at {pixel}");
        }
        Assert.True(seen >= 3, $"trigger outline seen at {seen} of 4 edges; {string.Join("; ", misses)}; screenshot: {path}");
    }

    private static (byte R, byte G, byte B) ToBytes(UiColor c) =>
        (Platform.Rendering.Color.ToByte(c.r), Platform.Rendering.Color.ToByte(c.g), Platform.Rendering.Color.ToByte(c.b));

    private static (byte R, byte G, byte B) ToBytes(Platform.Rendering.Color c) =>
        (Platform.Rendering.Color.ToByte(c.R), Platform.Rendering.Color.ToByte(c.G), Platform.Rendering.Color.ToByte(c.B));

    private static (byte R, byte G, byte B) ToBytes(uint rgba) => ((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8));

    /// <summary>The showroom loaded from the shipped content and laid out headless at the window's size.</summary>
    private static LaidOutScene LaidOut()
    {
        var host = GameHosts.Wired(new ContentSceneSource(RepositoryPaths.Content, LevelTypes.CreateRegistry()));
        Assert.True(host.Engine.Scenes.LoadSceneNow("Showroom"), string.Join(Environment.NewLine, host.LogLines));
        host.Engine.Ui.ScreenSize = new Vector2(Width, Height);
        host.Frame();
        return new LaidOutScene(host.Engine);
    }

    private sealed class LaidOutScene(Engine engine)
    {
        public Engine Engine => engine;

        public Node Node(string path) => engine.Scenes.FindNode(path) ?? throw new Xunit.Sdk.XunitException($"the showroom has no node '{path}'");

        /// <summary>A point of a UI element's screen rect, as fractions of its width and height from its bottom-left corner.</summary>
        public Vector2 Point(string path, float fx, float fy)
        {
            var rect = Node(path).GetComponent<RectTransform>()!.ScreenRect;
            return new Vector2(rect.x + rect.width * fx, rect.y + rect.height * fy);
        }

        /// <summary>A point in the middle of the filled part of a horizontal or vertical fill, and one in the middle of the rest.</summary>
        public (Vector2 Filled, Vector2 Empty) LinearFillPoints(string path)
        {
            var image = Node(path).GetComponent<Image>()!;
            Assert.True(image.imageType == ImageType.Filled && image.fillMethod != FillMethod.Radial360, $"{path} is not a linear fill");
            Assert.InRange(image.fillAmount, 0.1f, 0.9f); // both parts wide enough to sample
            var amount = image.fillAmount;
            // Fractions from the origin side, turned into fractions from the bottom-left corner.
            var filled = amount * 0.5f;
            var empty = (1f + amount) * 0.5f;
            if (image.fillOrigin == 1) (filled, empty) = (1f - filled, 1f - empty);
            return image.fillMethod == FillMethod.Horizontal
                ? (Point(path, filled, 0.5f), Point(path, empty, 0.5f))
                : (Point(path, 0.5f, filled), Point(path, 0.5f, empty));
        }

        public Camera Camera => engine.Rendering.MainCamera ?? throw new Xunit.Sdk.XunitException("the showroom has no main camera");

        /// <summary>Where a world point lands in the screenshot (origin top left).</summary>
        public Vector2 Pixel(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world, Width, Height);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>A point inside the edge arrow of an off-screen marker, placed the way the window places it.</summary>
        public Vector2 EdgeArrowPoint(HudMarker marker)
        {
            var radius = MathF.Max(marker.size * (Height / 1080f) * 0.5f, 4f);
            var spot = MarkerPlacement.Place(marker.WorldAnchor, Camera.Node.Position, Camera.ViewProjection(Width, Height), Width, Height, radius * 2.2f);
            Assert.False(spot.OnScreen, "the marker meant to show the edge arrow is on screen");
            var (s, c) = MathF.SinCos(spot.ArrowAngle);
            return spot.Position + new Vector2(c, s) * (radius * 1.45f);
        }
    }

    /// <summary>A PNG written by the window, read back pixel by pixel (origin top left).</summary>
    private sealed class Screenshot : IDisposable
    {
        private readonly RlImage _image;

        public Screenshot(string path)
        {
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            _image = Raylib.LoadImage(path);
            Assert.Equal(Width, _image.Width);
            Assert.Equal(Height, _image.Height);
        }

        /// <summary>UI screen space (origin bottom left, y up) to screenshot pixels.</summary>
        public static Vector2 FromUi(Vector2 ui) => new(ui.X, Height - ui.Y);

        public Raylib_cs.Color At(Vector2 pixel) =>
            Raylib.GetImageColor(_image, Math.Clamp((int)pixel.X, 0, Width - 1), Math.Clamp((int)pixel.Y, 0, Height - 1));

        public static string Describe(Raylib_cs.Color c) => $"({c.R}, {c.G}, {c.B})";

        public void Check(List<string> failures, string what, Vector2 pixel, (byte R, byte G, byte B) expected, int tolerance)
        {
            var c = At(pixel);
            if (!Close(c, expected, tolerance))
                failures.Add($"{what}: pixel {pixel} is {Describe(c)}, expected about ({expected.R}, {expected.G}, {expected.B})");
        }

        /// <summary>True when a pixel within <paramref name="radius"/> of the point has about the colour.</summary>
        public bool Near(Vector2 pixel, (byte R, byte G, byte B) expected, int radius, int tolerance)
        {
            for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
                if (Close(At(pixel + new Vector2(dx, dy)), expected, tolerance)) return true;
            return false;
        }

        /// <summary>A coarse grid of samples holds many different colours.</summary>
        public void AssertNotBlank()
        {
            var colours = new HashSet<int>();
            for (var y = 10; y < Height; y += 40)
            for (var x = 10; x < Width; x += 40)
            {
                var c = At(new Vector2(x, y));
                colours.Add(c.R << 16 | c.G << 8 | c.B);
            }
            Assert.True(colours.Count > 60, $"only {colours.Count} colours: the frame looks blank");
        }

        private static bool Close(Raylib_cs.Color c, (byte R, byte G, byte B) e, int tolerance) =>
            Math.Abs(c.R - e.R) <= tolerance && Math.Abs(c.G - e.G) <= tolerance && Math.Abs(c.B - e.B) <= tolerance;

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
