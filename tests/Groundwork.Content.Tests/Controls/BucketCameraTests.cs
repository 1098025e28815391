/*
 * Plays excavator levels in a full game and drives the bucket view through real key presses and
 * HUD taps. Open starts a level and waits for its HUD; the tests then find the BucketCamera
 * component in the active scene and read its state and the nodes it refers to. Input takes effect
 * only as frames run, so each press is followed by a few frames before anything is asserted. The
 * caller of Open owns the game and disposes it.
 */
using System.Numerics;
using Groundwork.Content.Tests.Play;
using Groundwork.Game.Machines;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Controls;

/// <summary>
/// The bucket close-up of every shipped excavator level: B and the HUD's BUCKET CAM button switch
/// it on and off, and while the boom and arm move the bucket stays in the middle of the picture,
/// nearer than the orbit view had it.
/// </summary>
public sealed class BucketCameraTests
{
    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        // Every level whose prefab gives the bucket view, read from the level list.
        var levels = LevelList.Read(ContentGame.ContentDir).Entries
            .Where(e => File.ReadAllText(Path.Combine(ContentGame.ContentDir, "prefabs", e.Prefab + ".prefab.json")).Contains("\"BucketCamera\""))
            .Select(e => e.Name).ToArray();
        // Guards the text search above: if it stopped matching, the list would lose its levels and
        // the theory would quietly cover less.
        Assert.Contains("TrenchDig", levels);
        foreach (var level in levels)
        {
            cases.Add(level, true);
            cases.Add(level, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_key_and_the_button_toggle_the_view_which_keeps_the_bucket_in_the_picture_while_the_arm_moves(string level, bool byKey)
    {
        using var game = Open(level);
        var engine = game.Engine;
        // Single also asserts that the scene has exactly one bucket view; none or two would throw
        // here.
        var view = engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<BucketCamera>()).Single();
        var camera = view.cameraNode!.GetComponent<Camera>()!;
        var orbit = view.cameraNode.GetComponent<OrbitCamera>();
        var button = engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Button>()).Single(b => b.Node.Name == "BucketCam");
        // Measured before the first toggle, while the camera is still in its starting view, and
        // kept as the fixed yardstick for every later frame.
        var orbitDistance = Vector3.Distance(camera.Node.Position, view.target!.Position);

        Toggle();
        Assert.True(view.on, $"{level}: {How()} did not switch the bucket view on");
        // A level may have no orbit rig, so the missing case counts as off here and as given back
        // at the end; both asserts then pass.
        Assert.False(orbit?.Enabled ?? false, $"{level}: the orbit rig still drives the camera");

        var start = view.target.Position;
        var (width, height) = (engine.ScreenWidth, engine.ScreenHeight);
        // Boom up, then arm out and the boom down again: the bucket travels through the arm's reach.
        foreach (var (key, frames) in new[] { (Key.W, 60), (Key.I, 60), (Key.S, 90) })
        {
            engine.Input.SetBotKey(key, true);
            for (var f = 0; f < frames; f++)
            {
                // Checked after each single frame, so a view that loses the bucket for a moment
                // and catches up again still fails.
                game.Host.Frame();
                var point = view.target.Position;
                var onScreen = camera.WorldToScreenPoint(point, width, height);
                // Depth comes first because the screen position of a point behind the camera means
                // nothing.
                Assert.True(onScreen.Z > camera.nearClipPlane, $"{level}: the bucket went behind the camera ({key}, frame {f})");
                // The middle half of the picture: at a width of 1280 the bucket must stay between
                // 320 and 960.
                Assert.InRange(onScreen.X, width * 0.25f, width * 0.75f);
                Assert.InRange(onScreen.Y, height * 0.25f, height * 0.75f);
                Assert.True(Vector3.Distance(camera.Node.Position, point) < orbitDistance, $"{level}: no nearer than the orbit view ({key}, frame {f})");
            }
            engine.Input.SetBotKey(key, false);
        }
        // Without real movement even a camera that stands still would pass the loop, so the bucket
        // must end over half a metre from where it began.
        Assert.True(Vector3.Distance(start, view.target.Position) > 0.5f, $"{level}: the bucket hardly moved, so the test showed nothing");

        Toggle();
        Assert.False(view.on, $"{level}: {How()} did not switch the bucket view off");
        Assert.True(orbit?.Enabled ?? true, $"{level}: the orbit rig was not given back");

        string How() => byKey ? "B" : "the BUCKET CAM button";

        void Toggle()
        {
            if (byKey) engine.Input.PressKey(Key.B);
            else game.Tap(button.Node.Path);
            game.Host.Frames(2);
        }
    }

    /// <summary>
    /// Goes from bucket view to cab and back without switching either off by hand, so entering one
    /// view must itself end the other.
    /// </summary>
    [Fact]
    public void The_cab_and_the_bucket_view_leave_each_other()
    {
        using var game = Open("TrenchDig");
        var engine = game.Engine;
        var view = engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<BucketCamera>()).Single();
        var cab = view.cab!;

        engine.Input.PressKey(Key.B);
        game.Host.Frames(2);
        engine.Input.PressKey(Key.C);
        game.Host.Frames(2);
        Assert.Equal((true, false), (cab.inCab, view.on));
        // Checks where the camera really is and not just the flags: it must sit within a
        // millimetre of the cab's view node.
        Assert.True(Vector3.Distance(cab.cabView!.Position, view.cameraNode!.Position) < 1e-3f, "the cab view does not ride in the cab");

        engine.Input.PressKey(Key.B);
        game.Host.Frames(2);
        Assert.Equal((false, true), (cab.inCab, view.on));
    }

    /// <summary>
    /// No key is pressed, so the view can be on only because of the start view given to Open.
    /// </summary>
    [Fact]
    public void With_view_bucket_the_level_starts_in_the_bucket_view()
    {
        using var game = Open("Quarry", CameraView.Bucket);
        var view = game.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<BucketCamera>()).Single();
        Assert.True(view.on);
        Assert.False(view.cab!.inCab);
    }

    // The level in play with its HUD up, the machine in WORK as every excavator level starts.
    private static ContentGame Open(string level, CameraView? startView = null)
    {
        var game = new ContentGame();
        // Static state that outlives a game, so it is set on every call, null included; otherwise
        // a bucket start asked for by one test would leak into the next. It is set before the
        // scene loads.
        CameraViews.ForRun = startView;
        var entry = LevelList.Read(ContentGame.ContentDir).Entries.Single(e => e.Name == level);
        // The level is chosen through the preferences, and unlocked there as well, before Gameplay
        // loads.
        game.Prefs.Level = entry.Number;
        game.Prefs.LevelUnlock = entry.Number;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        // The button must be active, not merely present, since the tests tap it.
        Assert.True(game.RunUntil(() => game.Engine.Scenes.FindByName("BucketCam") is { ActiveInHierarchy: true }, 10), $"{level}: the HUD did not come up");
        game.Host.Frames(5);
        return game;
    }
}
