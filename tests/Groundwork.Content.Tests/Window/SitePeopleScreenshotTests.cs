/*
 * Renders two small scenes of people prefabs in a hidden window and checks both component state
 * and the saved picture. Each test builds its scene with Stage, adds its people, runs a fixed
 * number of frames through Shoot and passes the returned PNG path to AssertShows, which counts
 * pixels near the vest colour. State is asserted after Shoot because the frames run there are what
 * advance the animators and the walk. Without a display session both tests skip before building a
 * scene.
 */
using System.Numerics;
using Groundwork.Game;
using Groundwork.Game.Missions;
using Groundwork.Platform.Animation;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;
using Raylib_cs;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// The shipped site worker in a window: four bystanders in their poses once their start delays
/// have passed (people-waving.png), and the foreman on his way to a machine (people-foreman.png).
/// The vests' hi-vis must show, and the foreman must be walking when shot.
/// </summary>
[Collection(WindowCollection.Name)]
public class SitePeopleScreenshotTests(DisplayFixture display)
{
    private const string HiVis = "#E4F22B";
    private static readonly ContentSceneSource Content = new(RepositoryPaths.Content, LevelTypes.CreateRegistry());

    [SkippableFact]
    public void Bystanders_stand_inspect_and_wave()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var host = Stage(new Vector3(0f, 1.3f, -4.6f), new Vector3(0f, 1.0f, 0f));
        var states = Enum.GetValues<GenericAnimatorController.AnimationState>();
        for (var i = 0; i < states.Length; i++)
        {
            var worker = Content.InstantiatePrefab("people/Bystander");
            // The name records the state each worker was given, and the animator assertion below
            // reads it back as the expected clip.
            worker.Name = states[i].ToString();
            worker.GetComponent<GenericAnimatorController>()!.animationstate = states[i];
            // The 1.5 centres a row of exactly four: x is -1.95, -0.65, 0.65 and 1.95. Another
            // enum value would push the row off centre.
            worker.Position = new Vector3((i - 1.5f) * 1.3f, 0f, 0f);
            worker.Rotation = Euler.ToQuaternion(new Vector3(0f, 180f, 0f)); // facing the camera
            host.Add(worker);
        }
        var path = Shoot(host, "people-waving", frames: 210);
        // OfType drops the roots that have no Animator, such as the ground and the camera. The
        // only name that differs from its clip is Inspecting, whose clip starts with a lower-case
        // letter.
        Assert.All(host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<Animator>()).OfType<Animator>(),
            a => Assert.Equal(a.Node.Name switch { "idle" => "idle", "Inspecting" => "inspecting", var s => s }, a.currentStateName));
        AssertShows(path, HiVis, 0.01f);
    }

    [SkippableFact]
    public void The_foreman_walks_to_the_machine()
    {
        Skip.If(display.Session is null, display.SkipReason);
        var host = Stage(new Vector3(3.5f, 1.6f, 1.5f), new Vector3(0f, 0.9f, 4f));
        // A bare node is enough as a target, since only its place matters here: 11 units ahead of
        // the foreman's start.
        var machine = host.Add(new Node("Machine") { Position = new Vector3(0f, 0f, 11f) });
        var foreman = Content.InstantiatePrefab("people/SiteForeman");
        foreman.Position = new Vector3(0f, 0.02f, 0f);
        foreman.GetComponent<PlayerFollower>()!.targetPlayer = machine;
        host.Add(foreman);
        var path = Shoot(host, "people-foreman", frames: 150);
        Assert.Equal("walk", foreman.GetComponent<ClipPlayer>()!.currentClip!.Name);
        // He starts at z 0 with the machine at z 11, so this range means he has covered ground and
        // is still well short of it.
        Assert.InRange(foreman.Position.Z, 2f, 5f);
        AssertShows(path, HiVis, 0.003f);
    }

    /// <summary>Flat ground, daylight and a camera at <paramref name="eye"/> looking at <paramref name="at"/>.</summary>
    private static HeadlessHost Stage(Vector3 eye, Vector3 at)
    {
        var host = GameHosts.Wired(Content, frameDelta: HeadlessHost.DefaultFrameDelta);
        host.Add(new Node("Light")).AddComponent(new SceneLighting());
        // The box is 1 high and centred at -0.5, which puts its top at y 0, where the people
        // stand.
        var ground = new Node("Ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent(new BoxCollider { size = new Vector3(100f, 1f, 100f) });
        ground.AddComponent(new MeshFilter { shape = MeshShape.Box, size = new Vector3(100f, 1f, 100f) });
        ground.AddComponent(new MeshRenderer { materials = [new Platform.Rendering.Material { name = "site dirt", color = new Platform.Rendering.Color(0.65f, 0.55f, 0.4f) }] });
        host.Add(ground);
        var camera = new Node("Camera") { Tag = Camera.MainCameraTag, Position = eye };
        // The position must be set before this, because the direction is worked out from it.
        camera.LookAt(at);
        camera.AddComponent(new Camera { fieldOfView = 50f });
        host.Add(camera);
        return host;
    }

    private static string Shoot(HeadlessHost host, string name, int frames)
    {
        // The folder has to exist first: File.Delete accepts a missing file but throws on a
        // missing folder.
        Directory.CreateDirectory(RepositoryPaths.Screenshots);
        var path = Path.Combine(RepositoryPaths.Screenshots, name + ".png");
        // Removing an earlier picture makes the File.Exists check below prove that this run wrote
        // one.
        File.Delete(path);
        // The fixed step equals the frame delta given to the host in Stage, so a frame count
        // stands for the same simulated time however fast the machine draws.
        var window = new WindowHost(host.Engine, new WindowHostOptions { Hidden = true, Audio = false, Frames = frames, ScreenshotPath = path, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
        Assert.Equal(0, window.Run());
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return path;
    }

    private static void AssertShows(string path, string hex, float share)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var e = Platform.Ui.UiColor.ParseHex(hex);
            var (r, g, b) = ((int)(e.r * 255), (int)(e.g * 255), (int)(e.b * 255));
            int near = 0, all = 0;
            // Every second pixel in both directions is sampled, about a quarter of the image. Both
            // counters use the same sample, so the share stays comparable.
            for (var y = 0; y < image.Height; y += 2)
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    all++;
                    // The margins leave room for shading. For #E4F22B, about (228, 242, 43), they
                    // accept red from 158, green from 172 and blue up to 103. The unlit ground
                    // colour, about (166, 140, 102), fails on green.
                    if (Math.Abs(c.R - r) <= 70 && Math.Abs(c.G - g) <= 70 && Math.Abs(c.B - b) <= 60) near++;
                }
            Assert.True(near >= all * share, $"hi-vis covers {(float)near / all:P2} of {path}, expected at least {share:P1}");
        }
        finally
        {
            // The image lives in native memory, so it is released even when the assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
