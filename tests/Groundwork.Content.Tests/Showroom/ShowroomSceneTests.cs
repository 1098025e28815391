/*
 * Loads the Showroom scene into a headless host and checks it through physics rays, pointer input
 * and component state. Every test calls Load for a host of its own, finds nodes by their path in
 * the scene, acts on them, and advances frames by hand before reading results. The expected
 * numbers and paths belong to the shipped scene and its models, so editing that content can
 * require changes here.
 */
using System.Numerics;
using Groundwork.Game;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Widgets;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Showroom;

/// <summary>The shipped showroom played headless: its widgets and bodies are wired the way the scene says.</summary>
public class ShowroomSceneTests
{
    /// <summary>
    /// Returns a host that has loaded the input bindings and the scene and has already run one
    /// frame. A failed load stops the test with the host's log as its message.
    /// </summary>
    private static HeadlessHost Load()
    {
        var content = RepositoryPaths.Content;
        var host = GameHosts.Wired(new ContentSceneSource(content, LevelTypes.CreateRegistry()));
        host.Engine.Input.LoadBindings(Path.Combine(content, "input", "axes.json"));
        Assert.True(host.Engine.Scenes.LoadSceneNow("Showroom"), string.Join(Environment.NewLine, host.LogLines));
        host.Frame();
        return host;
    }

    /// <summary>
    /// Throws with the path when either the node or its RectTransform is missing, so a renamed
    /// element is reported by name instead of as a null reference.
    /// </summary>
    private static RectTransform Rect(HeadlessHost host, string path) =>
        host.Engine.Scenes.FindNode(path)?.GetComponent<RectTransform>() ?? throw new Xunit.Sdk.XunitException($"no UI element '{path}'");

    [Fact]
    public void The_showroom_loads_without_a_complaint_and_shows_the_shipped_picture()
    {
        var host = Load();
        host.Frames(10);

        // "error" matches in any case, but "cannot" only in lower case.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("cannot"));
        var picture = host.Engine.Scenes.FindNode("/Canvas/Title/Badge")!.GetComponent<RawImage>()!.texture;
        Assert.NotNull(picture);
        Assert.Equal((128, 128), (picture.width, picture.height));
    }

    [Fact]
    public void The_barrier_model_stands_on_the_pad_with_its_sign_and_a_hull_per_mesh()
    {
        var host = Load();
        var barrier = host.Engine.Scenes.FindNode("/Props/Barrier")!;
        Assert.NotNull(barrier.Find("Site barrier/Beam/Sign")!.GetComponent<MeshRenderer>()!.material!.texture!.Encoded);

        // A stripe away from the sign, a ray from above lands on the beam's top.
        var beam = barrier.Find("Site barrier/Beam")!;
        // This height is in the mesh's own space but is used below as a height in the beam's
        // space, which holds only while Beam 0 has no vertical offset, rotation or scale of its
        // own.
        var top = beam.Find("Beam 0")!.GetComponent<MeshFilter>()!.mesh!.BoundsMax.Y;
        // Starts 3 units above the beam's origin and 0.6 to the side, then goes straight down in
        // world space.
        Assert.True(host.Engine.Physics.Raycast(beam.TransformPoint(new Vector3(0.6f, 3f, 0f)), -Vector3.UnitY, out var hit));
        // The space after "Beam" matters: the hit must be on one of the numbered mesh nodes, not
        // on the parent called Beam.
        Assert.StartsWith("Beam ", hit.Node.Name);
        Assert.Equal(beam.TransformPoint(new Vector3(0f, top, 0f)).Y, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void The_draggable_button_dragged_off_and_back_onto_the_zone_lands_on_it()
    {
        var host = Load();
        var zone = host.Engine.Scenes.FindNode("/Canvas/Drop Zone")!.GetComponent<DropZone>()!;
        var item = Rect(host, "/Canvas/Drag Me");
        var pointer = host.Engine.Input.Pointer;
        // Taken before the press, because the item's own centre changes while it is dragged.
        var start = item.ScreenCenter;
        var away = new Vector2(640, 360);

        // Each pointer change is followed by a frame, so the UI handles press, moves and release
        // as separate steps. Without the frames between, the intermediate positions could go
        // unseen.
        pointer.Press(start);
        host.Frame();
        pointer.Move(Vector2.Lerp(start, away, 0.5f));
        host.Frame();
        pointer.Move(away);
        host.Frame();
        // Deliberately off the zone's centre by 20 and 10. The last assertion then shows that the
        // drop moved the item to the centre and did not leave it under the pointer.
        pointer.Move(Rect(host, "/Canvas/Drop Zone").ScreenCenter + new Vector2(20, -10));
        host.Frame();
        pointer.Release();
        host.Frame();

        Assert.Equal(1, zone.dropCount);
        Assert.True(zone.IsHighlighted);
        Assert.True(Vector2.Distance(Rect(host, "/Canvas/Drop Zone").ScreenCenter, item.ScreenCenter) < 0.01f, $"dropped at {item.ScreenCenter}");
    }

    /// <summary>
    /// fx and fy are fractions of the control's width and height, with fy 0 at the bottom. For the
    /// joystick the centre is zero, so fx 0.75 lies halfway between centre and right edge and gives
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Lift Up", 0.5f, 0.5f, "Vertical", 1f)]
    [InlineData("/Canvas/Lift Down", 0.5f, 0.5f, "Vertical", -1f)]
    [InlineData("/Canvas/Joystick", 1f, 0.5f, "Horizontal", 1f)]    // pushed to the right edge: exactly 1
    [InlineData("/Canvas/Joystick", 0.5f, 0f, "Vertical", -1f)]     // to the bottom edge
    [InlineData("/Canvas/Joystick", 0.75f, 0.5f, "Horizontal", 0.5f)]
    public void The_on_screen_controls_drive_the_game_axes(string control, float fx, float fy, string axis, float expected)
    {
        var host = Load();
        var rect = Rect(host, control).ScreenRect;
        // Just inside the edge, where the rect still takes the press.
        var at = new Vector2(rect.x + Math.Min(rect.width * fx, rect.width - 0.01f), rect.y + Math.Max(rect.height * fy, 0.01f));

        host.Engine.Input.Pointer.Press(at);
        host.Frames(2);

        // Compared to two decimals, because an edge press is pulled 0.01 inside the rectangle. The
        // check after release is exact, so the axis must return fully to zero.
        Assert.Equal(expected, host.Engine.Input.GetAxis(axis), 2);
        host.Engine.Input.Pointer.Release();
        host.Frames(2);
        Assert.Equal(0f, host.Engine.Input.GetAxis(axis));
    }

    [Fact]
    public void The_dust_burst_button_emits_at_once_and_the_locked_one_does_nothing()
    {
        var host = Load();
        var dust = host.Engine.Scenes.FindNode("/Effects/Dust")!.GetComponent<ParticleSystem>()!;
        // Clears particles that are already alive, so the counts below come only from the taps.
        dust.Stop(clear: true);
        host.Frame();

        // The locked button has to be tapped first, while the count is still zero; after the burst
        // a zero count could no longer prove anything. It must not take the selection either.
        host.Engine.Input.Pointer.Tap(Rect(host, "/Canvas/Buttons/Locked").ScreenCenter);
        host.Frame();
        Assert.Equal(0, dust.particleCount);
        Assert.Null(host.Engine.Ui.CurrentSelected);

        host.Engine.Input.Pointer.Tap(Rect(host, "/Canvas/Buttons/Burst").ScreenCenter);
        host.Frame();
        Assert.Equal(80, dust.particleCount);
    }

    [Fact]
    public void The_parcel_falls_onto_the_pad_and_goes_to_sleep()
    {
        var host = Load();
        var parcel = host.Engine.Scenes.FindNode("/Props/Parcel")!;
        var body = parcel.GetComponent<RigidBody>()!;

        // Gives up after 10 seconds of waiting, so the assertion below is what reports a parcel
        // that never came to rest.
        host.RunUntil(() => body.IsSleeping, maxSeconds: 10);

        Assert.True(body.IsSleeping, $"still awake at {parcel.Position}");
        // The 1 is a number of decimals, not a tolerance: 0.31 rounds to 0.3, so heights from
        // about 0.25 to 0.35 pass.
        Assert.Equal(0.01f + 0.3f, parcel.Position.Y, 1); // half its height above the pad's top
    }
}
