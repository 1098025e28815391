/*
 * Renders a scripted scene through the window host and returns the path of the picture it leaves
 * behind. The constructor prepares an engine with the game's wiring and shipped ad inventory. Run
 * then replaces the scene source with a coded scene, loads it and blocks until the window loop
 * ends. Inside that scene the nested Director component starts the caller's script as a routine
 * and requests the quit once it finishes, which is how a run succeeds. PixelAt and CentreOf let a
 * test compare the written picture with the positions of nodes.
 */
using System.Collections;
using System.Numerics;
using Groundwork.Game.Promo;
using Groundwork.Game;
using Groundwork.Platform.Ads;
using Groundwork.TestSupport;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tests.Rendering;
using Groundwork.Platform.Ui;
using Raylib = Raylib_cs.Raylib;

namespace Groundwork.Game.Tests.Promo;

/// <summary>
/// Runs a short scripted scene in a hidden window (the render check scene with a game HUD in
/// front) and keeps the last frame under artifacts/screenshots, where it can be looked at.
/// </summary>
internal sealed class ScreenshotRig
{
    public ScreenshotRig()
    {
        // After new, Log means the logging class; in the next statement it means this rig's sink
        // property, whose initializer has already run before the constructor body.
        var log = new Log();
        log.AddSink(Log);
        Engine = new Engine(log);
        GameWiring.Attach(Engine, new GameWiringOptions());
        Engine.ContentRoot = RepositoryPaths.Content;
        // Not installed as the engine's scene source, since Run sets a coded one; it is exposed so
        // that shipped prefabs can be made from it. It takes the engine's layers, so the engine
        // must exist first.
        Content = new ContentSceneSource(RepositoryPaths.Content, LevelTypes.CreateRegistry(), Engine.Layers);
        var inventory = Path.Combine(RepositoryPaths.Content, "ads", "inventory.json");
        Engine.AdInventory = AdInventoryReader.Parse(File.ReadAllText(inventory), inventory);
        Engine.Application = new Platform.Services.ApplicationInfo(Platform.Services.ApplicationInfo.DefaultIdentifier, Platform.Services.PlatformKind.Android);
    }

    public Engine Engine { get; }
    public ContentSceneSource Content { get; }
    public CapturingLogSink Log { get; } = new();

    public static string Folder => RepositoryPaths.Screenshots;

    /// <summary>Builds the backdrop plus <paramref name="extra"/>, runs <paramref name="script"/> (which ends the run), returns the screenshot.</summary>
    public string Run(string fileName, Func<ScreenshotRig, IEnumerator> script, Action<List<Node>>? extra = null)
    {
        // Nodes from extra come after the backdrop and HUD but before the director, and the script
        // is only called once the director's routine runs, so it can rely on those nodes being
        // there.
        Engine.Scenes.Source = new CodeSceneSource().Add("Shot", roots =>
        {
            RenderCheckScene.Build(roots);
            roots.Add(Hud());
            extra?.Invoke(roots);
            var director = new Node("Director");
            director.AddComponent(new Director(() => script(this)));
            roots.Add(director);
        });
        Assert.True(Engine.Scenes.LoadSceneNow("Shot"));
        var path = Path.Combine(Folder, fileName);
        Directory.CreateDirectory(Folder);
        // Removes the picture of an earlier run so that it can't pass for this one. The folder is
        // created first because File.Delete accepts a missing file but throws on a missing
        // directory.
        File.Delete(path);
        // Every frame drawn: pictures are decoded when first drawn, and downloads take real time.
        var host = new WindowHost(Engine, new WindowHostOptions { Hidden = true, Frames = 900, ScreenshotPath = path, Audio = false, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 1 });
        var exit = host.Run();
        Assert.True(exit == 0, $"window run ended with {exit}: {string.Join(" | ", Log.Lines)}");
        // The loop also ends at its limit of 900 frames, so a clean exit code alone does not show
        // that the script reached its end.
        Assert.True(Engine.QuitRequested, "the script did not finish within the frame limit");
        Assert.Equal(path, host.ScreenshotWritten);
        return path;
    }

    /// <summary>The pixel colour at a UI screen point (origin bottom-left) of a 1280×720 screenshot.</summary>
    public static (byte R, byte G, byte B) PixelAt(string path, Vector2 uiPoint)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // Image rows count from the top and UI points from the bottom, hence the flip: in a
            // picture 720 high, y 0 reads row 719 and y 719 reads row 0. Fractions are cut off by
            // the casts.
            var c = Raylib.GetImageColor(image, (int)uiPoint.X, image.Height - 1 - (int)uiPoint.Y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even when reading a colour throws.
            Raylib.UnloadImage(image);
        }
    }

    public static Vector2 CentreOf(Node node) => node.GetComponent<RectTransform>()!.ScreenCenter;

    /// <summary>Waits a number of frames (a fixed step of game time each; the overlay settles).</summary>
    public static IEnumerator Frames(int count)
    {
        // Each null hands control back for one frame; a count of zero or less ends at once.
        for (var i = 0; i < count; i++) yield return null;
    }

    // A gameplay heads-up display: the objective bar, a pause button and the progress bar.
    private static Node Hud()
    {
        var canvas = new Node("HUD");
        canvas.AddComponent(new Canvas { sortingOrder = 10 });
        var bar = Box(canvas, "Objective", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f), new Vector2(0f, 120f));
        bar.AddComponent(new Image { color = new UiColor(0.1f, 0.12f, 0.16f, 0.8f) });
        var text = Box(bar, "Text", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), new Vector2(-200f, 0f));
        text.AddComponent(new Text { text = "Level 3: lift the beam onto the marker", fontSize = 48, color = UiColor.White, alignment = TextAnchor.MiddleLeft });
        var pause = Box(canvas, "Pause", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-80f, -60f), new Vector2(96f, 96f));
        pause.AddComponent(new Image { sprite = Sprite.Builtin(SpriteKind.Pause), color = UiColor.White });
        var progress = Box(canvas, "Progress", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 36f));
        progress.AddComponent(new Image { color = new UiColor(0.1f, 0.12f, 0.16f, 0.8f) });
        var fill = Box(progress, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.AddComponent(new Image { color = new UiColor(0.3f, 0.8f, 0.35f), imageType = ImageType.Filled, fillAmount = 0.4f });
        return canvas;
    }

    /// <summary>
    /// Anchors are fractions of the parent, and the size is added to the span between them. The
    /// objective bar spans the full width with a height of 120, and its offset of -60 puts its
    /// centre half a height below the top edge; its text, with a size of -200, is 200 narrower than
    /// the bar.
    /// </summary>
    private static Node Box(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        node.AddComponent(new RectTransform { anchorMin = anchorMin, anchorMax = anchorMax, anchoredPosition = position, sizeDelta = size });
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    /// <summary>
    /// Ties the length of the run to the script: yielding the script's enumerator waits for it to
    /// finish, and only then is the quit requested that Run checks for.
    /// </summary>
    private sealed class Director(Func<IEnumerator> script) : Component
    {
        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return script();
            Engine!.RequestQuit();
        }
    }
}
