/*
 * Walks the marker list once per Draw call, asks MarkerPlacement where each one lands on screen,
 * and paints it with Raylib's 2D shapes and text. Sizes scale with window height, taking 1080
 * pixels as 1. Markers in view get an icon and label, those out of view a smaller icon and an
 * arrow, and either may carry a distance line. Backface culling is switched off for the loop and
 * back on after it, so any new early return belongs before the switch.
 */
using System.Globalization;
using System.Numerics;
using Groundwork.Platform.Markers;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>Draws the heads-up markers in screen space: icon over the node, label and distance, an edge arrow when off screen.</summary>
internal sealed unsafe class MarkerDrawer : IDisposable
{
    private static readonly RlColor Outline = new(20, 22, 28, 170);
    private static readonly RlColor TextShadow = new(0, 0, 0, 160);
    private readonly NativeText _text = new();

    public void Draw(MarkerManager manager, Vector3 eye, in Matrix4x4 viewProjection, int width, int height, bool safePalette)
    {
        if (!manager.DrawMarkers) return;
        var markers = manager.Markers;
        if (markers.Count == 0) return;
        var scale = height / 1080f;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.IsShown || !m.IsActiveAndEnabled) continue;
            // Never below 4 pixels, so markers stay visible in small windows: size 32 gives 16 at
            // height 1080, but 3.2 at height 216, which is raised to 4.
            var radius = MathF.Max(m.size * scale * 0.5f, 4f);
            // The last argument, 2.2 radii, slightly exceeds the 2.0 radii that DrawArrow's tip
            // reaches from the centre.
            var spot = MarkerPlacement.Place(m.WorldAnchor, eye, viewProjection, width, height, radius * 2.2f);
            if (!spot.OnScreen && !m.offScreenArrow) continue;
            // Zero or a negative maxDistance means no limit. The test follows placement because
            // the distance comes from its result.
            if (m.maxDistance > 0f && spot.Distance > m.maxDistance) continue;
            // Unlike scene materials in LitShader.Use, every marker colour is mapped when the safe
            // palette is on.
            var color = LitShader.ToRaylib(safePalette ? SafePalette.Map(m.color) : m.color);
            // The cast truncates: height 720 gives 14.67, so 14. The floor of 10 keeps text
            // readable.
            var fontSize = Math.Max((int)(22 * scale), 10);
            if (spot.OnScreen)
            {
                DrawIcon(m.icon, spot.Position, radius, color);
                // DrawCentred takes the top of the text, so the font height is subtracted too,
                // leaving a gap of 2 pixels above the radius.
                if (m.label.Length > 0) DrawCentred(m.label, spot.Position - new Vector2(0, radius + fontSize + 2), fontSize, RlColor.White);
            }
            else
            {
                DrawIcon(m.icon, spot.Position, radius * 0.8f, color);
                DrawArrow(spot.Position, spot.ArrowAngle, radius, color);
            }
            if (m.showDistance) DrawCentred(DistanceText(m, spot.Distance), spot.Position + new Vector2(0, radius + 4), fontSize, RlColor.White);
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Caches the text on the marker and rebuilds it only when the rounded metre changes, so 12.1
    /// and 12.4 share "12 m" and no new string is made each frame.
    /// </summary>
    private static string DistanceText(HudMarker m, float distance)
    {
        var metres = (int)MathF.Round(distance);
        if (metres != m.DistanceShown)
        {
            m.DistanceShown = metres;
            m.DistanceText = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
        return m.DistanceText;
    }

    private static void DrawIcon(MarkerIcon icon, Vector2 p, float r, RlColor color)
    {
        switch (icon)
        {
            case MarkerIcon.Diamond:
                // Four corners at rotation 0 lie on the axes, giving a diamond; the square case
                // turns them by 45 degrees. The larger outline goes first so the fill leaves a
                // rim.
                Raylib.DrawPoly(p, 4, r * 1.15f, 0f, Outline);
                Raylib.DrawPoly(p, 4, r * 0.9f, 0f, color);
                break;
            case MarkerIcon.Square:
                Raylib.DrawPoly(p, 4, r * 1.15f, 45f, Outline);
                Raylib.DrawPoly(p, 4, r * 0.9f, 45f, color);
                break;
            case MarkerIcon.Pointer:
                // Screen y grows downward, so the corner with positive y is the bottom tip and the
                // triangle points down.
                Raylib.DrawTriangle(p + new Vector2(-r * 1.1f, -r * 1.1f), p + new Vector2(0, r * 1.2f), p + new Vector2(r * 1.1f, -r * 1.1f), Outline);
                Raylib.DrawTriangle(p + new Vector2(-r * 0.8f, -r * 0.9f), p + new Vector2(0, r * 0.8f), p + new Vector2(r * 0.8f, -r * 0.9f), color);
                break;
            default:
                Raylib.DrawCircleV(p, r, Outline);
                Raylib.DrawCircleV(p, r * 0.8f, color);
                Raylib.DrawCircleV(p, r * 0.3f, RlColor.White);
                break;
        }
    }

    private static void DrawArrow(Vector2 p, float angle, float r, RlColor color)
    {
        // The angle is in radians: 0 points right and, with y downward, positive values turn
        // clockwise on screen.
        var (s, c) = MathF.SinCos(angle);
        var dir = new Vector2(c, s);
        var side = new Vector2(-s, c);
        var tip = p + dir * (r * 2.0f);
        // The base starts at 1.1 radii, outside the default round icon, whose outline ends at 0.8
        // when drawn off screen.
        var baseCentre = p + dir * (r * 1.1f);
        // Counter-clockwise on screen: Raylib culls the other winding (the batch is drawn after culling is back on).
        Raylib.DrawTriangle(tip, baseCentre - side * (r * 0.75f), baseCentre + side * (r * 0.75f), color);
    }

    private void DrawCentred(string text, Vector2 centreTop, int fontSize, RlColor color)
    {
        var t = _text.Get(text);
        var w = Raylib.MeasureText(t, fontSize);
        var x = (int)(centreTop.X - w * 0.5f);
        var y = (int)centreTop.Y;
        // The shadow, offset by one pixel, must come first or it would cover the text.
        Raylib.DrawText(t, x + 1, y + 1, fontSize, TextShadow);
        Raylib.DrawText(t, x, y, fontSize, color);
    }

    public void Dispose() => _text.Dispose();
}
