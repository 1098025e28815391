using System.Diagnostics;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Input;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Rendering.Gpu;
using Groundwork.Platform.Ui.Drawing;
using Raylib_cs;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Runs an engine in a Raylib window: each frame polls the window, runs the engine frame with
/// the real frame time (or the fixed frame step, when one is set), then draws the scene. With a
/// fixed step it may leave frames undrawn that nobody looks at, and only polls the window for
/// them. F11 toggles full screen, F3 the frame-time overlay, Shift+F3 the debug view (colliders),
/// F12 saves a screenshot in the options' screenshot folder; the game's window requests
/// (<see cref="Engine.Window"/>) are applied at the start of a frame. Ends when the window closes, the game asks
/// to quit, or the frame or time limit is reached; then writes the screenshot if one was asked for.
/// </summary>
public sealed class WindowHost
{
    private readonly Engine _engine;
    private readonly WindowHostOptions _options;

    public WindowHost(Engine engine, WindowHostOptions? options = null)
    {
        _engine = engine;
        _options = options ?? new WindowHostOptions();
    }

    /// <summary>Frames run so far in this run, drawn or not.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whether the frame that just ended was drawn (always, unless the options skip some).</summary>
    public bool FrameDrawn { get; private set; }

    private bool _drawRequested;
    private bool _snapshotRequested;
    private string? _libraryCaptureFolder;

    /// <summary>Draws the next frame even where the options would skip it (a test about to look at it).</summary>
    public void RequestDraw() => _drawRequested = true;

    /// <summary>Raised after each frame, drawn and presented or not (see <see cref="FrameDrawn"/>); benchmarks time frames with it.</summary>
    public event Action<WindowHost>? FrameEnded;

    /// <summary>Where the screenshot went, once written.</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Instanced draws of the last frame.</summary>
    public int DrawCalls => LastFrame.DrawCalls;

    /// <summary>Where the last frame's time went, and what it drew.</summary>
    public FrameTimes LastFrame { get; private set; }

    /// <summary>Runs until the end; returns the process exit code (0 on success).</summary>
    public int Run()
    {
        try
        {
            _options.Validate();
        }
        catch (ArgumentException ex)
        {
            _engine.Log.Error(ex.Message);
            return 2;
        }
        var probe = WindowHostDisplay.Probe(out var problem);
        if (probe is null)
        {
            _engine.Log.Error(problem!);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // Raylib's own F12 capture writes screenshotNNN.png into the working folder it starts in.
        _libraryCaptureFolder = Directory.GetCurrentDirectory();
        // The display connection is held until the window is open for good.
        using (probe)
        {
            if (KeptWindow.Fits(flags, _options.Width, _options.Height) && !_options.Fullscreen)
            {
                KeptWindow.Taken();
                Raylib.SetWindowTitle(_options.Title);
            }
            else
            {
                if (!KeptWindow.Close())
                {
                    _engine.Log.Error("window: another thread's window is still open (Raylib has one window per process)");
                    return 3;
                }
                if (!Open(flags)) return 3;
            }
            // Raylib keeps a config flag once given, so a window can gain MSAA by reopening but never lose it.
            if (_options.MsaaFor is { } choose && choose(GlRenderer.Current()) && !flags.HasFlag(ConfigFlags.Msaa4xHint))
            {
                Raylib.CloseWindow();
                flags |= ConfigFlags.Msaa4xHint;
                if (!Open(flags)) return 3;
            }
        }

        RaylibAudioBackend? audio = null;
        var previousInput = _engine.Rendering.CameraInput;
        InputRigCameraInput? cameraInput = null;
        var wasHeadless = _engine.IsHeadless;
        Action? restoreDevice = null;
        PhysicsDebugOverlay? physicsOverlay = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(_options.TargetFps);
            // Resizing may not shrink below 640x360, nor below a smaller size the user asked for.
            Raylib.SetWindowMinSize(Math.Min(640, _options.Width), Math.Min(360, _options.Height));
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            if (_options.Audio) audio = RaylibAudioBackend.TryOpen(_engine.Log);
            if (audio is not null) _engine.Audio.AttachBackend(audio);
            else _engine.Audio.ReportSilent();

            _engine.IsHeadless = false;
            // The window owns the real devices and draws the UI canvases after the 3D scene.
            var previousDevice = _engine.Input.Device;
            _engine.Input.Device = new RaylibInputDevice();
            restoreDevice = () => _engine.Input.Device = previousDevice;
            _engine.Rendering.DrawUi ??= DrawUi;
            _engine.Rendering.PoseSource ??= new PhysicsRenderPoses(_engine);
            // F3 outlines the colliders.
            physicsOverlay = new PhysicsDebugOverlay(_engine);
            _engine.Rendering.AddDebugOverlay(physicsOverlay);
            // The camera reads the rig: the camera keys and the pad as bound, and the mouse.
            if (previousInput is NoCameraInput)
            {
                cameraInput = new InputRigCameraInput(_engine);
                _engine.Rendering.CameraInput = cameraInput;
            }
            using var renderer = new SceneRenderer(_engine);
            Loop(renderer);
            // The game may have quit on a frame that was not drawn: the picture shows the end state.
            if (_options.ScreenshotPath is not null && !FrameDrawn) Draw(renderer);
            WriteScreenshot();
            return ScreenshotFailed ? 4 : 0;
        }
        finally
        {
            if (cameraInput is not null) _engine.Rendering.CameraInput = previousInput;
            if (physicsOverlay is not null) _engine.Rendering.RemoveDebugOverlay(physicsOverlay);
            _engine.IsHeadless = wasHeadless;
            restoreDevice?.Invoke();
            if (_engine.Rendering.DrawUi == (Action<int, int>)DrawUi) _engine.Rendering.DrawUi = null;
            UiRenderer.Unload();
            if (audio is not null)
            {
                _engine.Audio.DetachBackend();
                audio.Dispose();
            }
            if (_options.KeepWindowOpen && !_options.Fullscreen) KeptWindow.Keep(flags);
            else Raylib.CloseWindow();
        }
    }

    private bool Open(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (Raylib.IsWindowReady()) return true;
        _engine.Log.Error("window: the window could not be opened (no OpenGL 3.3 context?); run with --headless to play without a window");
        return false;
    }

    private bool ScreenshotFailed { get; set; }

    private readonly FrameTimeOverlay _frameTimeOverlay = new();
    private int _appliedWindowRequest;

    // F3 shows the frame time; with Shift it switches the debug view (collider outlines).
    private void ToggleF3()
    {
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (shift) _engine.Rendering.DebugView = !_engine.Rendering.DebugView;
        else _engine.Rendering.Quality.ShowFrameTime = !_engine.Rendering.Quality.ShowFrameTime;
    }

    private void ApplyWindowRequest()
    {
        var request = _engine.Window;
        if (request.Version == _appliedWindowRequest) return;
        _appliedWindowRequest = request.Version;
        if (request.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (!request.Fullscreen) Raylib.SetWindowSize(request.Width, request.Height);
    }

    private void DrawUi(int width, int height)
    {
        _engine.Ui.ScreenSize = new System.Numerics.Vector2(width, height);
        UiRenderer.Draw(_engine);
    }

    private void Loop(SceneRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        var step = _options.FixedFrameStep;
        var limit = _options.FrameLimit ?? long.MaxValue;
        while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            if (FrameCount >= limit) break;
            if (step is null && _options.Seconds is { } maxSeconds && clock.Elapsed.TotalSeconds >= maxSeconds) break;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) ToggleF3();
            ApplyWindowRequest();
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) _snapshotRequested = _options.ScreenshotFolder is not null;
            _engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Lay the UI out at the new size before this frame's pointer events and updates, not only when drawing.
            _engine.Ui.ScreenSize = new System.Numerics.Vector2(_engine.ScreenWidth, _engine.ScreenHeight);

            var draw = ShouldDraw(limit);
            _drawRequested = false;
            var start = Stopwatch.GetTimestamp();
            _frameTimeOverlay.FrameStarted(start, Stopwatch.Frequency);
            _engine.RunFrame(step ?? Raylib.GetFrameTime());
            var simulated = Stopwatch.GetTimestamp();

            if (draw || _snapshotRequested) Draw(renderer, simulated - start);
            else
            {
                Raylib.PollInputEvents();
                LastFrame = new FrameTimes { SimulationTicks = simulated - start };
            }
            if (_snapshotRequested) SaveSnapshot();
            FrameDrawn = draw;
            FrameCount++;
            FrameEnded?.Invoke(this);
        }
    }

    // Every frame without a fixed step; with one, every Nth, the ones asked for and the last.
    private bool ShouldDraw(long limit)
    {
        var every = _options.DrawEvery;
        if (_options.FixedFrameStep is null || every == 1 || _drawRequested) return true;
        if (FrameCount + 1 == limit && _options.ScreenshotPath is not null) return true;
        return every > 1 && (FrameCount + 1) % every == 0;
    }

    private void Draw(SceneRenderer renderer, long simulationTicks = 0)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_engine.Rendering.Quality.ShowFrameTime) _frameTimeOverlay.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var submitted = Stopwatch.GetTimestamp();
        // The swap waits for the software rasteriser to finish the frame.
        Raylib.EndDrawing();
        LastFrame = new FrameTimes
        {
            SimulationTicks = simulationTicks,
            BatchTicks = renderer.BatchTicks,
            SubmitTicks = submitted - start - renderer.BatchTicks,
            PresentTicks = Stopwatch.GetTimestamp() - submitted,
            DrawCalls = renderer.DrawCalls,
            Triangles = renderer.Triangles,
        };
    }

    private void WriteScreenshot()
    {
        var path = _options.ScreenshotPath;
        if (path is null) return;
        if (!Export(Path.GetFullPath(path))) ScreenshotFailed = true;
    }

    // F12: the frame just drawn, as a PNG named after the moment, in the screenshot folder. A
    // failure is logged and the game goes on.
    private void SaveSnapshot()
    {
        _snapshotRequested = false;
        var started = DateTime.UtcNow.AddSeconds(-1);
        var name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        Export(Path.Combine(Path.GetFullPath(_options.ScreenshotFolder!), name));
        RemoveLibraryCapture(started);
    }

    // Raylib answers F12 too, with a copy of the same frame in its start-up folder (wherever the
    // game was started from, overwriting screenshot000.png on every run). The copy it made in this
    // frame is removed, so a screenshot lands once, in the data folder.
    private void RemoveLibraryCapture(DateTime sinceUtc)
    {
        if (_libraryCaptureFolder is null) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_libraryCaptureFolder, "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(file) >= sinceUtc) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warn($"screenshot: could not remove Raylib's copy in '{_libraryCaptureFolder}': {ex.Message}");
        }
    }

    // Reads the frame last drawn (call after EndDrawing) into a PNG; logs where it went or why not.
    private bool Export(string full)
    {
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"screenshot: cannot create the folder of '{full}': {ex.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            ScreenshotWritten = full;
            _engine.Log.Info($"screenshot: {full}");
        }
        else _engine.Log.Error($"screenshot: could not write '{full}'");
        return ok;
    }
}
