/*
 * Checks the life of a HUD marker's entry in the manager and where a marker is placed on the
 * screen. The entry tests get a manager and a marker from Make, then hide, remove, switch off or
 * destroy the marker and compare two separate facts: whether the manager holds an entry and
 * whether the marker is shown. The placement test needs no host and calls MarkerPlacement with a
 * fixed view.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Markers;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class MarkerTests
{
    private static (MarkerManager Manager, HudMarker Marker) Make(bool showOnStart = true)
    {
        var host = new HeadlessHost();
        var node = new Node("Load");
        // showOnStart is set before the node joins the host, because it takes effect when the
        // marker is first switched on.
        var marker = new HudMarker { showOnStart = showOnStart };
        node.AddComponent(marker);
        host.Add(node);
        return (host.Engine.Markers, marker);
    }

    [Fact]
    public void A_marker_joins_the_manager_when_switched_on_shown_or_waiting()
    {
        var (manager, shown) = Make();
        Assert.True(shown.IsShown);
        Assert.Contains(shown, manager.Markers);
        var (_, waiting) = Make(showOnStart: false);
        Assert.False(waiting.IsShown);
    }

    [Fact]
    public void Hide_and_show_toggle_a_marker_and_keep_its_entry()
    {
        var (manager, marker) = Make();
        manager.Hide(marker);
        Assert.False(marker.IsShown);
        // Hiding differs from removing: the entry stays in the manager and just its shown state
        // changes.
        Assert.True(manager.Contains(marker));
        manager.Show(marker);
        Assert.True(marker.IsShown);
    }

    [Fact]
    public void Remove_takes_the_entry_away_until_the_marker_is_shown_again()
    {
        var (manager, marker) = Make();
        manager.Remove(marker);
        Assert.False(manager.Contains(marker));
        Assert.False(marker.IsShown);
        marker.Node.SetActive(false);
        marker.Node.SetActive(true);
        Assert.False(manager.Contains(marker)); // switching on again does not undo a removal
        manager.Show(marker);
        Assert.True(marker.IsShown);
    }

    [Fact]
    public void Switching_the_node_off_drops_the_entry_and_switching_on_brings_it_back_with_its_state()
    {
        var (manager, marker) = Make();
        // Hidden first so that the remembered state differs from showOnStart, which is true here;
        // otherwise a marker that merely started afresh would pass too.
        manager.Hide(marker);
        marker.Node.SetActive(false);
        Assert.Empty(manager.Markers);
        marker.Node.SetActive(true);
        Assert.True(manager.Contains(marker));
        Assert.False(marker.IsShown); // still hidden: showOnStart applies only the first time
    }

    [Fact]
    public void Destroying_the_marker_component_removes_its_entry()
    {
        var (manager, marker) = Make();
        Component.Destroy(marker);
        // The entry is checked after a frame has run, so a destroy that is carried out during the
        // frame is covered.
        marker.Node.Engine!.RunFrame(1f / 60f);
        Assert.Empty(manager.Markers);
    }

    [Fact]
    public void The_scene_wide_switch_is_independent_of_each_marker()
    {
        var (manager, marker) = Make();
        manager.DrawMarkers = false;
        Assert.True(marker.IsShown);
        // Hiding while the scene-wide switch is off must still count, so turning the switch back
        // on does not bring this marker back.
        manager.Hide(marker);
        manager.DrawMarkers = true;
        Assert.False(marker.IsShown);
    }

    // Eye at the origin looking along +Z, 90 degree field of view on a square 1000 x 1000 screen.
    private static readonly Matrix4x4 ViewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(90f, 1f, 0.1f, 100f);

    /// <summary>
    /// On this screen a point lands 500 pixels from the centre per unit of offset divided by depth:
    /// (5, 0, 10) gives 500 + 0.5 * 500 = 750. At x = 30 the result would be 2000, off the screen,
    /// so the marker is pinned at 1000 - 40 = 960.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true, 500f, 500f)]     // straight ahead: centre
    [InlineData(5f, 0f, 10f, true, 750f, 500f)]     // right of the view axis: right half
    [InlineData(0f, 5f, 10f, true, 500f, 250f)]     // above: upper half
    [InlineData(30f, 0f, 10f, false, 960f, 500f)]   // far right: pinned to the right edge, margin 40
    [InlineData(0f, -30f, 10f, false, 500f, 960f)]  // far below: bottom edge
    [InlineData(5f, 0f, -10f, false, 960f, 500f)]   // behind and to the right: still the right edge
    public void Markers_sit_over_their_anchor_or_on_the_screen_edge_toward_it(float x, float y, float z, bool onScreen, float px, float py)
    {
        var spot = MarkerPlacement.Place(new Vector3(x, y, z), Vector3.Zero, ViewProjection, 1000, 1000, 40f);
        Assert.Equal(onScreen, spot.OnScreen);
        Assert.Equal(px, spot.Position.X, 0.5f);
        Assert.Equal(py, spot.Position.Y, 0.5f);
        // The distance is measured in a straight line from the eye, so it stays positive for
        // anchors behind it.
        Assert.Equal(new Vector3(x, y, z).Length(), spot.Distance, 1e-3f);
        if (!onScreen)
        {
            // The angle is in radians on screen axes with Y downward, so an anchor far below gives
            // a quarter turn, cosine 0 and sine 1. Comparing directions instead of angles avoids
            // trouble where the angle wraps round.
            var arrow = new Vector2(MathF.Cos(spot.ArrowAngle), MathF.Sin(spot.ArrowAngle));
            var toward = Vector2.Normalize(new Vector2(px - 500f, py - 500f));
            Assert.True(Vector2.Dot(arrow, toward) > 0.99f);
        }
    }
}
