/*
 * Checks the cameras by running them in a headless host: projecting points to pixels and back,
 * picking the main camera, moving orbit and follow cameras, and culling spheres against a frustum.
 * The projection tests take a ready camera from Make and query it directly, without running a
 * frame. The orbit and follow tests set the target and settings first, add the nodes to the host,
 * then run frames and read the pose the camera node ends up with. Where input matters, a scripted
 * input is handed to the engine's rendering object before the frames that read it.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The 90 degree field makes the expected pixels easy to work out: half of it is 45 degrees,
    /// whose tangent is 1, so on a 720-pixel-high screen a point lands 360 pixels from the centre
    /// per unit of offset divided by depth. The host is returned as well, so a test can add rival
    /// cameras to the same engine.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) Make(Vector3 position, Vector3 euler)
    {
        var host = new HeadlessHost();
        var node = new Node("Main Camera") { LocalPosition = position, Tag = Camera.MainCameraTag };
        node.LocalEulerAngles = euler;
        var cam = node.AddComponent<Camera>();
        cam.fieldOfView = 90f;
        host.Add(node);
        return (host, cam);
    }

    // Level data is left-handed: +X is to the right of a camera looking along +Z, +Y is up.
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(2f, 0f, 10f, 640f + 2f / 10f * 360f, 360f)]   // right
    [InlineData(0f, 3f, 10f, 640f, 360f - 3f / 10f * 360f)]   // up
    [InlineData(-4f, -1f, 5f, 640f - 4f / 5f * 360f, 360f + 1f / 5f * 360f)]
    public void World_points_land_on_the_expected_pixels(float x, float y, float z, float px, float py)
    {
        var (_, cam) = Make(Vector3.Zero, Vector3.Zero);
        // Screen Y grows downward, so a point above the axis gets a smaller Y. For (-4, -1, 5), X
        // is 640 - 0.8 * 360 = 352 and Y is 360 + 0.2 * 360 = 432. Z of the result is the depth
        // along the view in world units, not a 0 to 1 buffer value.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), 1280, 720);
        Assert.Equal(px, p.X, 0.01f);
        Assert.Equal(py, p.Y, 0.01f);
        Assert.Equal(z, p.Z, 1e-3f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var (_, cam) = Make(Vector3.Zero, Vector3.Zero);
        // A perspective divide can give a point behind the eye a plausible pixel, so the sign of Z
        // is what tells a caller to reject it.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -3), 1280, 720).Z < 0);
    }

    [Fact]
    public void Rays_through_pixels_come_back_to_the_same_pixels()
    {
        // The camera is moved, pitched and turned at once, so a mistake in either the position or
        // the rotation part of the inverse shows up in the round trip.
        var (_, cam) = Make(new Vector3(3, 5, -8), new Vector3(20, 35, 0));
        foreach (var pixel in new[] { new Vector2(640, 360), new Vector2(10, 20), new Vector2(1200, 700) })
        {
            var (origin, dir) = cam.ScreenPointToRay(pixel, 1280, 720);
            Assert.Equal(1f, dir.Length(), 1e-5f);
            // Since the direction has unit length, this point is 25 units from the ray's origin.
            // It must project back to the pixel the ray came from.
            var back = cam.WorldToScreenPoint(origin + dir * 25f, 1280, 720);
            Assert.Equal(pixel.X, back.X, 0.05f);
            Assert.Equal(pixel.Y, back.Y, 0.05f);
        }
        // Pixel (640, 360) is the exact middle of a 1280 x 720 screen, so its ray has to run along
        // the camera node's forward axis.
        var centre = cam.ScreenPointToRay(new Vector2(640, 360), 1280, 720).Direction;
        Assert.True(Vector3.Dot(centre, cam.Node.Forward) > 0.99999f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_then_the_deepest()
    {
        var (host, tagged) = Make(Vector3.Zero, Vector3.Zero);
        var other = new Node("Minimap").AddComponent<Camera>();
        other.depth = 10f;
        host.Add(other.Node);
        // The tag outranks depth: the untagged camera has been raised to depth 10 and still loses.
        Assert.Same(tagged, host.Engine.Rendering.MainCamera);
        // A disabled camera drops out of the choice even though it keeps its tag, which leaves the
        // untagged one.
        tagged.Enabled = false;
        Assert.Same(other, host.Engine.Rendering.MainCamera);
        var deeper = new Node("Cutscene").AddComponent<Camera>();
        deeper.depth = 20f;
        host.Add(deeper.Node);
        // With the tagged camera still disabled, two untagged ones compete and depth 20 beats
        // depth 10.
        Assert.Same(deeper, host.Engine.Rendering.MainCamera);
    }

    [Fact]
    public void Orbit_camera_turns_with_drag_and_stick_clamps_pitch_zooms_and_looks_at_the_pivot()
    {
        // A quarter-second frame keeps the arithmetic round: the stick turns 40 degrees per
        // second, so one frame at full deflection adds 10 degrees.
        var host = new HeadlessHost { FrameDelta = 0.25f };
        var input = new ScriptedCameraInput();
        host.Engine.Rendering.CameraInput = input;
        var target = new Node("Machine") { LocalPosition = new Vector3(10, 0, 5) };
        host.Add(target);
        var node = new Node("Main Camera");
        var orbit = node.AddComponent<OrbitCamera>();
        orbit.target = target;
        orbit.distance = 10f;
        orbit.dragSpeed = 0.5f;
        orbit.stickSpeed = 40f;
        host.Add(node);

        input.LookDelta = new Vector2(20, 0); // 10 degrees
        input.LookStick = new Vector2(1, 0);  // 40 degrees/s for 0.25 s
        host.Frame();
        // The drag gives 20 * 0.5 = 10 degrees and the stick 1 * 40 * 0.25 = 10, together 20. The
        // drag is not scaled by the frame time, while the stick is.
        Assert.Equal(20f, orbit.yaw, 1e-3f);

        // At 0.5 degrees per unit this asks for 500 degrees of pitch, far past the limit, so the
        // pitch must end exactly on maxPitch.
        input.LookDelta = new Vector2(0, 1000);
        input.LookStick = Vector2.Zero;
        input.ZoomDelta = 2;
        host.Frame();
        Assert.Equal(orbit.maxPitch, orbit.pitch);
        // Each zoom step multiplies the distance by 0.9, so two steps take it from 10 to 9 and
        // then to 8.1.
        Assert.Equal(10f * 0.9f * 0.9f, orbit.distance, 1e-3f);
        var pivot = orbit.Pivot;
        Assert.Equal(orbit.distance, Vector3.Distance(node.Position, pivot), 1e-3f);
        Assert.True(Vector3.Dot(node.Forward, Vector3.Normalize(pivot - node.Position)) > 0.9999f);
    }

    [Fact]
    public void Follow_camera_sits_behind_its_target_and_turns_with_it()
    {
        var host = new HeadlessHost();
        var target = new Node("Truck");
        target.LocalEulerAngles = new Vector3(0, 90, 0); // heading +X
        host.Add(target);
        var node = new Node("Main Camera");
        var follow = node.AddComponent<FollowCamera>();
        follow.target = target;
        follow.offset = new Vector3(0, 3, -6);
        host.Add(node);
        host.Frame();
        // The target's 90 degree yaw turns its local +Z into world +X, so the offset (0, 3, -6)
        // becomes (-6, 3, 0). One frame must be enough to get there, with the smoothing left at
        // its default.
        Assert.True(Vector3.Distance(new Vector3(-6, 3, 0), node.Position) < 1e-3f, $"camera at {node.Position}");
        Assert.True(Vector3.Dot(node.Forward, Vector3.Normalize(target.Position + follow.lookOffset - node.Position)) > 0.9999f);
    }

    [Theory]
    [InlineData(0f, -1f, -1)]   // stick up (look up, R): the camera drops toward the ground
    [InlineData(0f, 1f, 1)]     // stick down (look down, F): it rises
    [InlineData(1f, 0f, 0)]     // a sideways turn keeps the height
    public void Follow_camera_tilts_with_the_vertical_look_within_its_limits(float stickX, float stickY, int heightChange)
    {
        var host = new HeadlessHost();
        var input = new ScriptedCameraInput();
        host.Engine.Rendering.CameraInput = input;
        var target = host.Add(new Node("Truck"));
        var node = new Node("Main Camera");
        var follow = node.AddComponent<FollowCamera>();
        follow.target = target;
        // Without smoothing the camera's position follows the tilt directly, so no lag blurs the
        // comparison with the starting position.
        follow.smoothing = 0f;
        host.Add(node);
        host.Frame();
        // The resting position has to be taken after one frame without look input, because the
        // camera is placed by the frame and not when it is added.
        var before = node.Position;

        input.LookStick = new Vector2(stickX, stickY);
        host.Seconds(5);

        // Rounding to three decimals first turns float noise into zero, so the sideways case gives
        // a sign of 0 rather than a random 1 or -1.
        Assert.Equal(heightChange, Math.Sign(MathF.Round(node.Position.Y - before.Y, 3)));
        Assert.InRange(follow.pitchOffset, follow.minPitchOffset, follow.maxPitchOffset);
        Assert.Equal(before.Length(), node.Position.Length(), 3); // on the same sphere round the truck
        Assert.True(Vector3.Dot(node.Forward, Vector3.Normalize(target.Position + follow.lookOffset - node.Position)) > 0.9999f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(30f, 0f, 10f, 1f, false)]     // far right of a 90 degree view
    [InlineData(11f, 0f, 10f, 1f, true)]      // just outside the edge, but its radius reaches in
    [InlineData(0f, 0f, 150f, 1f, false)]     // beyond the far plane
    [InlineData(0f, 0f, 0.05f, 0.01f, false)] // before the near plane
    public void Frustum_culling_keeps_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool visible)
    {
        // With a 90 degree square view the side planes lie at x = z. The sphere at (11, 0, 10) is
        // 1 / sqrt(2), about 0.71, outside the right plane, so its radius of 1 reaches in; the one
        // at x = 30 is about 14.1 outside. The view matrix comes first in the product because
        // vectors are rows here.
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(90f, 1f, 0.1f, 100f);
        Assert.Equal(visible, new Frustum(vp).Intersects(new Vector3(x, y, z), radius));
    }
}
