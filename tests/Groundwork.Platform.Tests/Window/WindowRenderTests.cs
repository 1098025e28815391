/*
 * Runs WindowHost against a real display and checks what it draws, how many frames it runs, how it
 * reacts to a resize and how it refuses bad settings. Most tests build an engine through
 * SceneEngine, run a host on it to the end on the window thread, and then read the exit code, the
 * captured log, values noted by small probe components or the screenshot. Pixel checks project
 * world points through the scene's camera, so they follow the scene rather than fixed coordinates.
 * The option checks near the end need no display.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tests.Rendering;
using Groundwork.Platform.Ui;
using Groundwork.TestSupport;
using Raylib_cs;

namespace Groundwork.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowRenderTests(DisplayFixture display)
{
    /// <summary>
    /// Asks the engine to quit during its own update number Frames. The count is raised before the
    /// comparison, so the first update is number 1, and testing for equality makes the request
    /// once.
    /// </summary>
    private sealed class QuitAfter : Component
    {
        public int Frames;
        private int _seen;
        protected internal override void Update()
        {
            if (++_seen == Frames) Engine!.RequestQuit();
        }
    }

    /// <summary>
    /// Builds an engine with one scene already loaded. The sink is attached before the engine
    /// exists, so messages from loading the scene are captured too.
    /// </summary>
    private static (Engine Engine, CapturingLogSink Log) SceneEngine(Action<List<Node>> build)
    {
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);
        var engine = new Engine(log);
        engine.Scenes.Source = new CodeSceneSource().Add("Test", build);
        Assert.True(engine.Scenes.LoadSceneNow("Test"));
        return (engine, sink);
    }

    [SkippableFact]
    public void The_render_check_scene_draws_sky_meshes_line_and_marker_where_they_belong()
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            var (engine, log) = SceneEngine(RenderCheckScene.Build);
            var path = Path.Combine(RepositoryPaths.Screenshots, "render-check.png");
            File.Delete(path);
            // With DrawEvery at 0 no frame is drawn by rhythm, so the run advances 60 frames of
            // game time and draws for the screenshot.
            var host = new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Hidden = true, Frames = 60, ScreenshotPath = path, Audio = false, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });

            Assert.Equal(0, host.Run());
            Assert.Equal(60, host.FrameCount);
            // The host must report the path it wrote; the old file was deleted above, so the
            // picture loaded below comes from this run.
            Assert.Equal(path, host.ScreenshotWritten);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("render:"));

            var image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                var camera = engine.Rendering.MainCamera!;
                // Projects with the size of the screenshot, so that the result can be used
                // directly as a pixel position in it. At then cuts off the fraction to get a whole
                // pixel.
                Vector2 Pixel(Vector3 world)
                {
                    var p = camera.WorldToScreenPoint(world, image.Width, image.Height);
                    return new Vector2(p.X, p.Y);
                }
                Raylib_cs.Color At(Vector2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);

                // Not blank: a coarse grid of samples holds many different colours.
                var colours = new HashSet<uint>();
                // Takes 18 rows of 32 samples, 576 in all, of which more than 40 must differ in
                // colour.
                for (var y = 10; y < 720; y += 40)
                for (var x = 10; x < 1280; x += 40)
                {
                    var c = At(new Vector2(x, y));
                    // Packs the three channels into one number, so that the set compares whole
                    // colours: (255, 128, 0) becomes 0xFF8000.
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
                Assert.True(colours.Count > 40, $"only {colours.Count} colours: the frame looks blank");

                // Sky at the top: blue above the horizon.
                var sky = At(new Vector2(640, 4));
                Assert.True(sky.B > 180 && sky.B > sky.R + 30, $"sky pixel {sky}");

                // The emissive beacon is red whatever the lighting.
                var beacon = At(Pixel(camera.Node.Scene!.Find("/Props/Beacon")!.Position));
                Assert.True(beacon.R > 200 && beacon.G < 120 && beacon.B < 120, $"beacon pixel {beacon}");

                // The line's colour is drawn unlit along its segment.
                var line = engine.Scenes.FindNode("/Effects/Laser")!.GetComponent<LineRenderer>()!;
                // The middle of a segment keeps the sample away from the line's joints and ends.
                var mid = (line.GetWorldPosition(1) + line.GetWorldPosition(2)) * 0.5f;
                // The tolerance is wider than for the marker because a thin line may share its
                // pixel with the background behind it.
                AssertNear(RenderCheckScene.LineColor, At(Pixel(mid)), 40, "line");

                // The marker's ring, half-way between its white centre and its dark rim.
                var marker = engine.Scenes.FindNode("/Effects/Drop Zone")!.GetComponent<Platform.Markers.HudMarker>()!;
                // The marker's size is meant for a screen 1080 high, so it shrinks by 720/1080
                // here. A size of 54 would give a diameter of 36 and a radius of 18, and the
                // sample would lie 9.9 pixels right of the centre.
                var radius = marker.size * (720f / 1080f) * 0.5f;
                AssertNear(RenderCheckScene.MarkerColor, At(Pixel(marker.WorldAnchor) + new Vector2(radius * 0.55f, 0)), 12, "marker");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    [SkippableFact]
    public void A_quit_requested_by_the_game_ends_the_run()
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            var (engine, _) = SceneEngine(roots =>
            {
                var n = new Node("Quitter");
                n.AddComponent(new QuitAfter { Frames = 5 });
                roots.Add(n);
            });
            // The limit of 100 frames is a backstop: if the request were ignored, the run would
            // still end and the frame count would show it.
            var host = new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Hidden = true, Frames = 100, Audio = false, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
            Assert.Equal(0, host.Run());
            // The frame in which the quit was requested is completed and counted, and no further
            // one starts.
            Assert.Equal(5, host.FrameCount);
            Assert.True(engine.IsHeadless); // restored after the window closed
        });
    }

    // GL_SAMPLES of the window's framebuffer: 0 without MSAA.
    private static unsafe int FramebufferSamples()
    {
        // The query answers for the graphics context current on the calling thread, so it must run
        // while the window is open, as it does from FrameEnded. The library is loaded by its Linux
        // file name, and loading throws if it is not found.
        var gl = System.Runtime.InteropServices.NativeLibrary.Load("libGL.so.1");
        var get = (delegate* unmanaged<uint, int*, void>)System.Runtime.InteropServices.NativeLibrary.GetExport(gl, "glGetIntegerv");
        int samples;
        get(0x80A9, &samples);
        return samples;
    }

    [SkippableFact]
    public void A_window_opened_without_msaa_is_reopened_with_it_when_its_renderer_is_fit_for_it()
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            var (engine, _) = SceneEngine(_ => { });
            string? asked = null;
            // Stays at -1 if no frame ends, which the failure message then tells apart from 0, a
            // window without MSAA.
            var samples = -1;
            // The window is first asked for without MSAA. The host then passes the renderer's name
            // to MsaaFor, and the answer true must lead to a window that has it. KeepWindowOpen is
            // left unset, unlike in most runs here.
            var host = new WindowHost(engine, new WindowHostOptions
            {
                Hidden = true, Frames = 2, Audio = false, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0,
                Msaa = false,
                MsaaFor = renderer => { asked = renderer; return true; },
            });
            host.FrameEnded += _ => samples = FramebufferSamples();
            Assert.Equal(0, host.Run());
            // Opening the window again must not use up any of the frames asked for.
            Assert.Equal(2, host.FrameCount);
            Assert.False(string.IsNullOrWhiteSpace(asked));
            Assert.True(samples > 0, $"{samples} samples");
        });
    }

    /// <summary>
    /// Notes the frame time that game code sees at each update, whether or not that frame is drawn.
    /// </summary>
    private sealed class DeltaProbe : Component
    {
        public readonly List<float> Deltas = [];
        protected internal override void Update() => Deltas.Add(Engine!.Clock.UnscaledDeltaTime);
    }

    /// <summary>
    /// Each case lists the frames drawn by rhythm, and the test adds frame 5, which is requested
    /// separately. For a rhythm of 3 the expected list is therefore 3, 5, 6, 9; for a rhythm of 1,
    /// frame 5 is already there and Distinct keeps it from counting twice.
    /// </summary>
    [SkippableTheory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(0, new[] { 5 })]          // only the frame asked for (after frame 4) is drawn
    public void A_fixed_step_advances_each_frame_by_the_step_and_draws_only_the_frames_wanted(int drawEvery, int[] drawnFrames)
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            DeltaProbe? probe = null;
            var (engine, _) = SceneEngine(roots =>
            {
                var n = new Node("Probe");
                probe = n.AddComponent<DeltaProbe>();
                roots.Add(n);
            });
            var drawn = new List<int>();
            var host = new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Hidden = true, Audio = false, Frames = 10, FixedFrameStep = 0.1f, TargetFps = 0, DrawEvery = drawEvery });
            // The UI pass runs only inside a drawn frame; the frame number is the one being drawn.
            engine.Rendering.DrawUi = (_, _) => drawn.Add(host.FrameCount + 1);
            // The request made as frame 4 ends must take effect in frame 5. In each frame the
            // host's own FrameDrawn is also compared with what the UI pass recorded, so the two
            // cannot drift apart.
            host.FrameEnded += h =>
            {
                if (h.FrameCount == 4) h.RequestDraw();
                Assert.Equal(drawn.Contains(h.FrameCount), h.FrameDrawn);
            };

            Assert.Equal(0, host.Run());
            Assert.Equal(10, host.FrameCount);
            // Compares exactly, without tolerance, because the step must be passed on as given and
            // not measured.
            Assert.All(probe!.Deltas, d => Assert.Equal(0.1f, d));
            // A check over all entries passes on an empty list, so the count is needed to prove
            // that the probe ran in each frame.
            Assert.Equal(10, probe.Deltas.Count);
            // Asking for a frame draws it whatever the rhythm.
            Assert.Equal(drawnFrames.Append(5).Distinct().Order(), drawn);
        });
    }

    [SkippableFact]
    public void A_run_that_quits_on_an_undrawn_frame_still_shoots_its_last_state()
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            var (engine, _) = SceneEngine(roots =>
            {
                RenderCheckScene.Build(roots);
                var n = new Node("Quitter");
                // The quit comes at frame 7 of a possible 100, so the host cannot know beforehand
                // which frame will be the last. With DrawEvery at 0 that frame is not drawn by
                // rhythm, yet the screenshot must still show the scene.
                n.AddComponent(new QuitAfter { Frames = 7 });
                roots.Add(n);
            });
            var path = Path.Combine(RepositoryPaths.Screenshots, "undrawn-quit.png");
            // An old screenshot would show the sky as well and hide a failure to write a new one.
            File.Delete(path);
            var host = new WindowHost(engine, new WindowHostOptions
            {
                KeepWindowOpen = true, Hidden = true, Audio = false, Frames = 100, ScreenshotPath = path, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0,
            });

            Assert.Equal(0, host.Run());
            Assert.Equal(7, host.FrameCount);
            var image = Raylib.LoadImage(path);
            try
            {
                // The top of this scene is sky, so a blue pixel here proves that the scene was
                // drawn, not merely that a file was written.
                var sky = Raylib.GetImageColor(image, 640, 4);
                Assert.True(sky.B > 180 && sky.B > sky.R + 30, $"sky pixel {sky}: the end state was not drawn");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>
    /// A box floats with its centre 2 above a flat ground, seen from a camera in the plane x = 0
    /// that looks down at the origin. Points at equal distances left and right of the middle are
    /// thus seen from the same distance and angle.
    /// </summary>
    private static void ShadowScene(List<Node> roots)
    {
        var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 12f, -12f) };
        cam.AddComponent<Camera>();
        cam.LookAt(Vector3.Zero);
        roots.Add(cam);
        var lighting = new Node("Lighting");
        lighting.AddComponent<SceneLighting>();
        roots.Add(lighting);
        // Gives each mesh the same grey, so that differences in brightness on the ground come from
        // the light and not from the material.
        Node Mesh(string name, MeshShape shape, Vector3 position, Vector3 size)
        {
            var n = new Node(name) { Position = position };
            var filter = n.AddComponent<MeshFilter>();
            filter.shape = shape;
            filter.size = size;
            n.AddComponent<MeshRenderer>().material = new Platform.Rendering.Material(new Platform.Rendering.Color(0.7f, 0.7f, 0.7f));
            roots.Add(n);
            return n;
        }
        Mesh("Ground", MeshShape.Plane, Vector3.Zero, new Vector3(20f, 1f, 20f));
        Mesh("Block", MeshShape.Box, new Vector3(0f, 2f, 0f), Vector3.One);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shadows_are_off_unless_switched_on_and_then_the_block_darkens_the_ground_beside_it(bool switchOn)
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            var (engine, _) = SceneEngine(ShadowScene);
            var env = engine.Rendering.Environment;
            // Checks the default before changing it, so that the case with shadows off really
            // tests an untouched setting.
            Assert.False(env.Shadows);
            if (switchOn) env.Shadows = true;
            // Light slanting along +X: the block's shadow falls at x = 1.2 on the ground.
            env.SunDirection = Vector3.Normalize(new Vector3(0.6f, -1f, 0f));
            var path = Path.Combine(RepositoryPaths.Screenshots, $"shadows-{(switchOn ? "on" : "off")}.png");
            Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Hidden = true, Frames = 2, Audio = false, ScreenshotPath = path, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0 }).Run());

            var image = Raylib.LoadImage(path);
            try
            {
                var camera = engine.Rendering.MainCamera!;
                // Adds the three channels, giving 0 for black and 765 for white.
                int Brightness(Vector3 world)
                {
                    var p = camera.WorldToScreenPoint(world, image.Width, image.Height);
                    var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                    return c.R + c.G + c.B;
                }
                // The light moves 0.6 sideways for each 1 down, so from a height of 2 the shadow's
                // middle lands at x = 1.2. The mirrored point at -1.2 is the unshaded comparison.
                var shaded = Brightness(new Vector3(1.2f, 0f, 0f));
                var open = Brightness(new Vector3(-1.2f, 0f, 0f));
                // With shadows on, the shaded point must be below 80 percent of the open one: for
                // an open value of 400, below 320. With them off, the two may differ by less than
                // 20, which leaves room for rounding.
                if (switchOn) Assert.True(shaded < open * 0.8f, $"ground under the block {shaded}, open ground {open}: no shadow");
                else Assert.True(Math.Abs(shaded - open) < 20, $"ground under the block {shaded}, open ground {open}: a shadow with shadows off");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>
    /// Notes, at each update, the screen size and the corner element's rectangle as game code sees
    /// them at that moment. Corner must be set before the first update.
    /// </summary>
    private sealed class LayoutProbe : Component
    {
        public RectTransform? Corner;
        public readonly List<(Vector2 Screen, UiRect Corner)> Seen = [];
        protected internal override void Update() => Seen.Add((Engine!.Ui.ScreenSize, Corner!.ScreenRect));
    }

    [SkippableFact]
    public void Game_code_sees_the_ui_laid_out_at_the_window_size_from_the_first_frame_and_after_a_resize()
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            LayoutProbe? probe = null;
            var (engine, _) = SceneEngine(roots =>
            {
                var canvas = new Node("Canvas");
                canvas.AddComponent(new Canvas { scaleWithScreenSize = false });
                var corner = new Node("Corner");
                // Anchor and pivot are both the top-right corner, so the element moves with the
                // window's width and height, and a layout made for an old size shows up in its
                // position.
                var rect = new RectTransform { anchorMin = Vector2.One, anchorMax = Vector2.One, pivot = Vector2.One, sizeDelta = new Vector2(100, 50) };
                corner.AddComponent(rect);
                corner.SetParent(canvas, false);
                probe = new LayoutProbe { Corner = rect };
                canvas.AddComponent(probe);
                roots.Add(canvas);
            });
            var host = new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Width = 960, Height = 540, Hidden = true, Frames = 12, Audio = false, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0 });
            // The size is changed from outside the engine as frame 2 ends. The remaining ten
            // frames give the change time to arrive, which is why the last entry is checked below
            // and not the one for frame 3.
            host.FrameEnded += h =>
            {
                if (h.FrameCount == 2) Raylib.SetWindowSize(1024, 600);
            };
            Assert.Equal(0, host.Run());

            // The rectangle starts at 960 - 100 = 860 and 540 - 50 = 490, measured from the
            // bottom-left. The first update must already see this, so layout at the window's size
            // has to come before game code runs.
            Assert.Equal((new Vector2(960, 540), new UiRect(860, 490, 100, 50)), probe!.Seen[0]);
            // After the resize the same sums give 1024 - 100 = 924 and 600 - 50 = 550.
            Assert.Equal((new Vector2(1024, 600), new UiRect(924, 550, 100, 50)), probe.Seen[^1]);
        });
    }

    /// <summary>
    /// Serves as a debug overlay and as a screen overlay at once, and writes both kinds of call
    /// into the list it shares with the test, so that their order can be compared.
    /// </summary>
    private sealed class CrossOverlay(List<string> calls) : IDebugOverlay, IOverlayPass
    {
        public int SortingOrder => 10;
        public void Draw(IDebugDraw draw)
        {
            calls.Add("debug");
            // Runs level from left to right, 20 units ahead of a camera left at its default
            // position, so it should cross the whole width at mid-height.
            draw.Line(new Vector3(-50, 0, 20), new Vector3(50, 0, 20), new Platform.Rendering.Color(1, 0, 1));
        }
        public void Draw(int width, int height) => calls.Add($"overlay {width}x{height}");
    }

    [SkippableFact]
    public void Debug_overlays_draw_only_in_the_debug_view_and_ui_then_overlays_follow_the_scene()
    {
        Skip.If(display.Session is null, display.SkipReason);
        display.OnWindowThread(() =>
        {
            var (engine, _) = SceneEngine(roots =>
            {
                var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag };
                cam.AddComponent<Camera>();
                roots.Add(cam);
            });
            var calls = new List<string>();
            var cross = new CrossOverlay(calls);
            engine.Rendering.AddDebugOverlay(cross);
            engine.Rendering.AddOverlay(cross);
            // Replaces the UI pass with a note in the same list, so its place between the debug
            // and screen overlays is visible.
            engine.Rendering.DrawUi = (w, h) => calls.Add($"ui {w}x{h}");
            // A single frame is run, so the list must hold exactly one round of calls.
            Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Hidden = true, Frames = 1, Audio = false }).Run());
            Assert.Equal(["ui 1280x720", "overlay 1280x720"], calls);

            // The second run uses the same engine with the overlays still registered, so the first
            // run's calls have to go and the debug view is the setting that differs.
            calls.Clear();
            engine.Rendering.DebugView = true;
            var path = Path.Combine(RepositoryPaths.Screenshots, "debug-view.png");
            Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { KeepWindowOpen = true, Hidden = true, Frames = 1, Audio = false, ScreenshotPath = path }).Run());
            Assert.Equal(["debug", "ui 1280x720", "overlay 1280x720"], calls);
            var image = Raylib.LoadImage(path);
            try
            {
                // The line crosses the view straight ahead, one pixel thick on the middle row.
                var rows = Enumerable.Range(354, 13).Select(y => Raylib.GetImageColor(image, 640, y)).ToArray();
                // The rows read are 354 to 366, around the middle row 360, so the line may land a
                // few pixels off. One magenta pixel among them is enough.
                Assert.Contains(rows, c => c.R > 200 && c.G < 60 && c.B > 200);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    [SkippableFact]
    public void Without_a_display_the_host_says_so_in_one_line_and_never_opens_a_window()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the DISPLAY check is for X11 systems");
        // The variable belongs to the whole process, so it is put back in the finally block for
        // the tests that run later.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var (engine, log) = SceneEngine(_ => { });
            var code = new WindowHost(engine).Run();
            Assert.Equal(2, code);
            // Compares the whole log, so a second message, for instance from an attempt to open
            // the window anyway, would fail the test.
            Assert.Equal([WindowHostDisplay.NoDisplayLine], log.Lines);
            Assert.Contains("--headless", WindowHostDisplay.NoDisplayLine);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [SkippableFact]
    public void A_display_that_cannot_be_reached_is_reported_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 only");
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // On Unix, Environment.SetEnvironmentVariable changes the copy kept by .NET, which native
        // X11 code does not read. The display is therefore switched through
        // XvfbSession.SetDisplay, and restored the same way.
        XvfbSession.SetDisplay(":987"); // nothing listens there
        try
        {
            var (engine, log) = SceneEngine(_ => { });
            // An unreachable display ends the run with the same code, 2, as a missing one; the log
            // line tells them apart.
            Assert.Equal(2, new WindowHost(engine).Run());
            Assert.Equal(["window: cannot open display ':987'; run with --headless to play without a window"], log.Lines);
        }
        finally
        {
            XvfbSession.SetDisplay(saved);
        }
    }

    /// <summary>
    /// Each case spoils one setting and leaves the others valid. The tests run without a display
    /// check because the host must refuse before it needs one, with exit code 2 and a log line
    /// naming the problem.
    /// </summary>
    [Theory]
    [InlineData(100, 720, null, null, "window size 100x720")]
    [InlineData(1280, 720, 0, null, "--frames must be at least 1")]
    [InlineData(1280, 720, null, "shot.jpg", "only .png files")]
    public void Bad_window_options_are_refused_before_anything_opens(int width, int height, int? frames, string? screenshot, string expected)
    {
        var (engine, log) = SceneEngine(_ => { });
        var code = new WindowHost(engine, new WindowHostOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = screenshot }).Run();
        Assert.Equal(2, code);
        Assert.Contains(log.Lines, l => l.Contains(expected));
    }

    /// <summary>
    /// NaN has its own case because a comparison such as step &lt;= 0 is false for it, so a simple
    /// range test would let it through. The last case pairs a good step with a negative rhythm, to
    /// reach the check on N.
    /// </summary>
    [Theory]
    [InlineData(null, 2, "drawing only some frames needs a fixed frame step")]
    [InlineData(0f, 1, "fixed frame step must be a positive number")]
    [InlineData(float.NaN, 1, "fixed frame step must be a positive number")]
    [InlineData(0.02f, -1, "N must be 0 or more")]
    public void Bad_frame_step_options_are_refused(float? step, int drawEvery, string expected)
    {
        // Validate throws, whereas the host's Run reports bad options through its exit code and
        // log.
        var error = Assert.Throws<ArgumentException>(() => new WindowHostOptions { FixedFrameStep = step, DrawEvery = drawEvery }.Validate());
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Seconds become frames by dividing by the step and rounding up: 0.05 / 0.02 = 2.5 gives 3. As
    /// a float, 0.02 is slightly too small, so in double arithmetic 2.0 / 0.02f comes out just
    /// above 100; the expected 100 demands that this error does not add a frame. With both limits
    /// set the smaller wins, 50 over 100.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData(120, null, null, 120L)]
    [InlineData(null, 2.0, null, null)]      // real time: the clock ends it, not a frame count
    [InlineData(null, 2.0, 0.02f, 100L)]     // game seconds
    [InlineData(null, 0.05, 0.02f, 3L)]      // rounded up: the run lasts at least the time asked
    [InlineData(50, 2.0, 0.02f, 50L)]        // the first limit reached ends it
    public void With_a_fixed_step_seconds_count_game_time_in_frames(int? frames, double? seconds, float? step, long? limit) =>
        Assert.Equal(limit, new WindowHostOptions { Frames = frames, Seconds = seconds, FixedFrameStep = step }.FrameLimit);

    /// <summary>
    /// Passes when Validate does not throw. The cases include the largest side the host allows,
    /// taken from its constant so that the test follows a change to it.
    /// </summary>
    [Theory]
    [InlineData(160, 160)]
    [InlineData(300, 180)]
    [InlineData(WindowHostOptions.MaxSide, WindowHostOptions.MaxSide)]
    public void Every_window_size_the_command_line_accepts_passes_the_host_check(int width, int height) =>
        new WindowHostOptions { Width = width, Height = height }.Validate();

    /// <summary>
    /// Expected colours hold fractions and the screenshot holds bytes, so the expected ones are
    /// converted with the platform's own ToByte first. Each channel must lie within the tolerance
    /// by itself, and alpha is ignored.
    /// </summary>
    private static void AssertNear(Platform.Rendering.Color expected, Raylib_cs.Color actual, int tolerance, string what)
    {
        var e = (R: Platform.Rendering.Color.ToByte(expected.R), G: Platform.Rendering.Color.ToByte(expected.G), B: Platform.Rendering.Color.ToByte(expected.B));
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"{what} pixel {actual}, expected about {e}");
    }
}
