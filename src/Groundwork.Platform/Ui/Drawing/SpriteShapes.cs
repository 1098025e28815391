/*
 * Builds panels and icons from Raylib primitives at draw time, so they stay sharp at any size.
 * Draw rejects empty or fully transparent input, derives a centred square and a stroke width, and
 * picks the routine for the kind. Rectangles, rounded panels and circles stretch with the given
 * rect, while the other named icons stay inside the square. The helpers place their parts as
 * fractions of that square with y running down, and angles grow clockwise from the right. Parts
 * are painted in order, so shaded details must follow the body they sit on.
 */
using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>Draws the procedural sprites from Raylib shapes inside a screen rect.</summary>
internal static class SpriteShapes
{
    /// <param name="cornerPixels">Corner radius of a rounded panel in screen pixels.</param>
    public static void Draw(SpriteKind kind, Rectangle r, Color color, float cornerPixels, float thickness)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0) return;
        var sq = Rl.Square(r);
        // The stroke is a fraction of the square's side but at least one pixel, so tiny icons
        // don't vanish: 50 pixels at 0.14 gives 7, while 5 pixels gives 0.7, raised to 1.
        var line = MathF.Max(1f, sq.Width * thickness);
        switch (kind)
        {
            case SpriteKind.Rectangle:
                Raylib.DrawRectangleRec(r, color);
                break;
            case SpriteKind.RoundedPanel:
                Rounded(r, cornerPixels, color);
                break;
            case SpriteKind.Circle:
                // Uses the rect rather than the square, so a non-square rect gives an oval. The
                // centre is cut to whole pixels because this call takes integers.
                Raylib.DrawEllipse((int)(r.X + r.Width * 0.5f), (int)(r.Y + r.Height * 0.5f), r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case SpriteKind.Ring:
                // The stroke grows inwards from the square's edge, so a thicker ring never spills
                // outside it.
                Raylib.DrawRing(Rl.At(sq, 0.5f, 0.5f), sq.Width * 0.5f - line, sq.Width * 0.5f, 0f, 360f, 48, color);
                break;
            case SpriteKind.Lock:
                Lock(sq, color, line);
                break;
            case SpriteKind.Play:
                Rl.Triangle(Rl.At(sq, 0.25f, 0.15f), Rl.At(sq, 0.25f, 0.85f), Rl.At(sq, 0.85f, 0.5f), color);
                break;
            case SpriteKind.Pause:
                // The bars span 0.22 to 0.42 and 0.58 to 0.78, mirrored about the middle.
                Raylib.DrawRectangleRec(Rl.Sub(sq, 0.22f, 0.15f, 0.2f, 0.7f), color);
                Raylib.DrawRectangleRec(Rl.Sub(sq, 0.58f, 0.15f, 0.2f, 0.7f), color);
                break;
            case SpriteKind.ArrowLeft:
                Arrow(sq, color, -1f, 0f);
                break;
            case SpriteKind.ArrowRight:
                Arrow(sq, color, 1f, 0f);
                break;
            case SpriteKind.ArrowUp:
                Arrow(sq, color, 0f, -1f);
                break;
            case SpriteKind.ArrowDown:
                Arrow(sq, color, 0f, 1f);
                break;
            case SpriteKind.Check:
                Raylib.DrawLineEx(Rl.At(sq, 0.15f, 0.52f), Rl.At(sq, 0.4f, 0.78f), line, color);
                Raylib.DrawLineEx(Rl.At(sq, 0.4f, 0.78f), Rl.At(sq, 0.86f, 0.24f), line, color);
                // The two strokes have square ends, so a dot of the same width fills the notch at
                // their elbow.
                Raylib.DrawCircleV(Rl.At(sq, 0.4f, 0.78f), line * 0.5f, color);
                break;
            case SpriteKind.Cross:
                Raylib.DrawLineEx(Rl.At(sq, 0.2f, 0.2f), Rl.At(sq, 0.8f, 0.8f), line, color);
                Raylib.DrawLineEx(Rl.At(sq, 0.8f, 0.2f), Rl.At(sq, 0.2f, 0.8f), line, color);
                break;
            case SpriteKind.Star:
                Star(sq, color);
                break;
            case SpriteKind.Gear:
                Gear(sq, color);
                break;
            case SpriteKind.Home:
                // The roof ends at 0.48 and the walls start at 0.46; the overlap hides a seam. The
                // door comes last and shares the walls' bottom edge at 0.9.
                Rl.Triangle(Rl.At(sq, 0.5f, 0.1f), Rl.At(sq, 0.08f, 0.48f), Rl.At(sq, 0.92f, 0.48f), color);
                Raylib.DrawRectangleRec(Rl.Sub(sq, 0.2f, 0.46f, 0.6f, 0.44f), color);
                Raylib.DrawRectangleRec(Rl.Sub(sq, 0.42f, 0.62f, 0.16f, 0.28f), Rl.Shade(color, 0.55f));
                break;
            case SpriteKind.Replay:
                Replay(sq, color, line);
                break;
            case SpriteKind.Plus:
                Raylib.DrawRectangleRec(Rl.Sub(sq, 0.15f, 0.5f - 0.08f, 0.7f, 0.16f), color);
                Raylib.DrawRectangleRec(Rl.Sub(sq, 0.5f - 0.08f, 0.15f, 0.16f, 0.7f), color);
                break;
            case SpriteKind.Minus:
                Raylib.DrawRectangleRec(Rl.Sub(sq, 0.15f, 0.5f - 0.08f, 0.7f, 0.16f), color);
                break;
            case SpriteKind.Menu:
                for (var i = 0; i < 3; i++) Raylib.DrawRectangleRec(Rl.Sub(sq, 0.15f, 0.2f + i * 0.25f, 0.7f, 0.12f), color);
                break;
            case SpriteKind.Question:
                Question(sq, color, line);
                break;
            case SpriteKind.Camera:
                Camera(sq, color);
                break;
            case SpriteKind.Hook:
                Hook(sq, color, line);
                break;
            case SpriteKind.HookView:
                ViewfinderCorners(sq, color, line);
                // The hook gets the stroke of the full square, not of its smaller box. At 100
                // pixels with a stroke of 14, its own minimum is only 7.2, so it is drawn 14 wide
                // like the corner marks.
                Hook(Rl.Sub(sq, 0.2f, 0.2f, 0.6f, 0.6f), color, line);
                break;
            case SpriteKind.BucketView:
                ViewfinderCorners(sq, color, line);
                Bucket(Rl.Sub(sq, 0.16f, 0.16f, 0.68f, 0.68f), color, line);
                break;
            default:
                // A Picture sprite that has no picture also ends here and shows as a plain block.
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    /// <summary>
    /// Raylib wants roundness as a share of half the shorter side, hence the factor 2. A 10 pixel
    /// corner on 100x40 gives 0.5; 30 pixels gives 1.5, clamped to 1, which makes fully round ends.
    /// </summary>
    public static void Rounded(Rectangle r, float cornerPixels, Color color)
    {
        var min = MathF.Min(r.Width, r.Height);
        var roundness = min > 0f ? Math.Clamp(2f * cornerPixels / min, 0f, 1f) : 0f;
        if (roundness <= 0f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, roundness, 10, color);
    }

    private static void Lock(Rectangle sq, Color color, float line)
    {
        var body = Rl.Sub(sq, 0.18f, 0.45f, 0.64f, 0.5f);
        Rounded(body, sq.Width * 0.08f, color);
        // The centre lies on the body's top edge, and 180 to 360 degrees is the upper half because
        // y runs down, so the arc stands on the body.
        var shackleCentre = Rl.At(sq, 0.5f, 0.45f);
        var outer = sq.Width * 0.25f;
        Raylib.DrawRing(shackleCentre, outer - line, outer, 180f, 360f, 24, color);
        // Two-pixel strips straddle the joints between the arc's ends and the body, covering any
        // hairline gap left by rounding.
        Raylib.DrawRectangleRec(new Rectangle(shackleCentre.X - outer, shackleCentre.Y - 1f, line, 2f), color);
        Raylib.DrawRectangleRec(new Rectangle(shackleCentre.X + outer - line, shackleCentre.Y - 1f, line, 2f), color);
        var keyhole = Rl.Shade(color, 0.45f);
        Raylib.DrawCircleV(Rl.At(sq, 0.5f, 0.65f), sq.Width * 0.07f, keyhole);
        Raylib.DrawRectangleRec(Rl.Sub(sq, 0.47f, 0.66f, 0.06f, 0.16f), keyhole);
    }

    // A hook over a stem, and the dot.
    private static void Question(Rectangle sq, Color color, float line)
    {
        var c = Rl.At(sq, 0.5f, 0.34f);
        var radius = sq.Width * 0.22f;
        // Keeps the glyph heavy enough to read when the sprite's stroke is thin: at 100 pixels a
        // stroke of 5 becomes 13.
        var width = MathF.Max(line, sq.Width * 0.13f);
        // Sweeps 300 degrees from the lower left over the top to 450, which is straight down,
        // leaving the lower left open. The stem starts exactly at that last point.
        Raylib.DrawRing(c, radius - width * 0.5f, radius + width * 0.5f, 150f, 450f, 32, color);
        var end = c + new Vector2(0f, radius);
        Raylib.DrawLineEx(end, Rl.At(sq, 0.5f, 0.68f), width, color);
        Raylib.DrawCircleV(Rl.At(sq, 0.5f, 0.86f), width * 0.62f, color);
    }

    // A camera body with its lens and viewfinder bump.
    private static void Camera(Rectangle sq, Color color)
    {
        var body = Rl.Sub(sq, 0.08f, 0.3f, 0.84f, 0.56f);
        Rounded(body, sq.Width * 0.08f, color);
        // The bump reaches 0.32 while the body starts at 0.3, so the two join without a seam.
        Raylib.DrawRectangleRec(Rl.Sub(sq, 0.32f, 0.18f, 0.3f, 0.14f), color);
        var lens = Rl.At(sq, 0.5f, 0.58f);
        // The dark disc goes first, and the smaller one in the body colour on top leaves a dark
        // ring as the lens rim.
        Raylib.DrawCircleV(lens, sq.Width * 0.19f, Rl.Shade(color, 0.4f));
        Raylib.DrawCircleV(lens, sq.Width * 0.11f, color);
    }

    // A crane hook: the eye it hangs by, the shank, and the curve ending in an upturned point.
    private static void Hook(Rectangle sq, Color color, float line)
    {
        var width = MathF.Max(line, sq.Width * 0.12f);
        var eye = Rl.At(sq, 0.58f, 0.15f);
        var eyeRadius = sq.Width * 0.11f;
        Raylib.DrawRing(eye, eyeRadius - width * 0.3f, eyeRadius + width * 0.3f, 0f, 360f, 24, color);
        // The shank runs from the bottom of the eye to 0.62 at x 0.58. That is the right end of
        // the curve below, whose centre is 0.4 and radius 0.18, so moving one means moving the
        // other.
        Raylib.DrawLineEx(Rl.At(sq, 0.58f, 0.15f) + new Vector2(0f, eyeRadius), Rl.At(sq, 0.58f, 0.62f), width, color);
        var bend = Rl.At(sq, 0.4f, 0.62f);
        var radius = sq.Width * 0.18f;
        Raylib.DrawRing(bend, radius - width * 0.5f, radius + width * 0.5f, 0f, 180f, 24, color);
        var pointBase = bend - new Vector2(radius, 0f);
        // The base sits slightly below the curve's left end so the two overlap; the tip rises two
        // stroke widths above that end.
        Rl.Triangle(pointBase + new Vector2(-width * 0.9f, width * 0.2f), pointBase + new Vector2(width * 0.9f, width * 0.2f), pointBase - new Vector2(0f, width * 2f), color);
    }

    // A digging bucket seen from the side, heaped with soil: the solid cup, the heap over its rim
    // (half strength, so it reads as what the bucket holds), two teeth on the front lip.
    private static void Bucket(Rectangle r, Color color, float line)
    {
        var width = MathF.Max(line, r.Width * 0.09f);
        var rim = Rl.At(r, 0.44f, 0.5f);
        var radius = r.Width * 0.4f;
        // 0 to 180 degrees is the lower half, giving a cup with its flat rim on top.
        Raylib.DrawCircleSector(rim, radius, 0f, 180f, 24, color);
        var soil = new Color(color.R, color.G, color.B, (byte)(color.A / 2));
        // The heap is lifted above the rim so its half-transparent colour doesn't blend over the
        // cup.
        Raylib.DrawCircleSector(rim - new Vector2(0f, width * 0.3f), radius * 0.75f, 180f, 360f, 24, soil);
        var lip = rim + new Vector2(radius, 0f);
        for (var i = 0; i < 2; i++)
        {
            // The second root moves further left and down, from (-0.4, 0.4) to (-1.5, 1.9) stroke
            // widths, so the teeth follow the curve below the lip.
            var root = lip + new Vector2(-width * (0.4f + i * 1.1f), width * (0.4f + i * 1.5f));
            Rl.Triangle(root - new Vector2(0f, width * 0.6f), root + new Vector2(0f, width * 0.6f), root + new Vector2(width * 1.8f, -width * 0.5f), color);
        }
    }

    // The four corner marks of a viewfinder round the whole square.
    private static void ViewfinderCorners(Rectangle sq, Color color, float line)
    {
        var width = MathF.Max(line, sq.Width * 0.07f);
        var arm = sq.Width * 0.22f;
        // The index encodes the corner: odd is right, 2 and above is bottom, so 0 to 3 run top
        // left, top right, bottom left, bottom right.
        for (var corner = 0; corner < 4; corner++)
        {
            var right = corner % 2 == 1;
            var bottom = corner >= 2;
            // Right and bottom marks are pulled back by their own width to stay inside the square.
            var x = right ? sq.X + sq.Width - width : sq.X;
            var y = bottom ? sq.Y + sq.Height - width : sq.Y;
            Raylib.DrawRectangleRec(new Rectangle(right ? sq.X + sq.Width - arm : sq.X, y, arm, width), color);
            Raylib.DrawRectangleRec(new Rectangle(x, bottom ? sq.Y + sq.Height - arm : sq.Y, width, arm), color);
        }
    }

    /// <summary>
    /// Expects a unit direction along one axis, as the four calls pass. For right in a 100 pixel
    /// square at the origin, the tip is (90, 50), the head's base corners (50, 85) and (50, 15),
    /// and the tail (10, 50).
    /// </summary>
    private static void Arrow(Rectangle sq, Color color, float dx, float dy)
    {
        var c = Rl.At(sq, 0.5f, 0.5f);
        var s = sq.Width;
        var dir = new Vector2(dx, dy);
        var side = new Vector2(-dy, dx);
        var tip = c + dir * (0.4f * s);
        var headBase = c + dir * (0.0f * s);
        Rl.Triangle(tip, headBase + side * (0.35f * s), headBase - side * (0.35f * s), color);
        var tail = c - dir * (0.4f * s);
        // The shaft runs one percent into the head so no gap shows where they meet.
        Raylib.DrawLineEx(tail, headBase + dir * 0.01f * s, 0.2f * s, color);
    }

    private static void Star(Rectangle sq, Color color)
    {
        // The centre sits below the middle because the upper point reaches a full radius up, while
        // the lower ones reach only about 0.81 of it down.
        var c = Rl.At(sq, 0.5f, 0.53f);
        var outer = sq.Width * 0.48f;
        var inner = outer * 0.42f;
        for (var i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart starting straight up, with the inner corners 36 degrees to
            // either side. For the first tip at -90 those are -54 and -126. Neighbouring points
            // share a corner, so the ten triangles close the star.
            var a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            var a1 = a0 + MathF.PI / 5f;
            var a2 = a0 - MathF.PI / 5f;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner;
            Rl.Triangle(c, left, tip, color);
            Rl.Triangle(c, tip, right, color);
        }
    }

    private static void Gear(Rectangle sq, Color color)
    {
        var c = Rl.At(sq, 0.5f, 0.5f);
        var s = sq.Width;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            // The rotation origin is half the bar's size, so it turns about the gear's centre. Its
            // ends reach 0.48 while the disc covers 0.36, and the difference shows as teeth.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.18f, s * 0.96f), new Vector2(s * 0.09f, s * 0.48f), angle, color);
        }
        Raylib.DrawCircleV(c, s * 0.36f, color);
        Raylib.DrawCircleV(c, s * 0.14f, Rl.Shade(color, 0.45f));
    }

    private static void Replay(Rectangle sq, Color color, float line)
    {
        var c = Rl.At(sq, 0.5f, 0.5f);
        var outer = sq.Width * 0.4f;
        // The arc covers 290 degrees, leaving a gap across the top from 230 to 300, which is the
        // same angle as -60.
        Raylib.DrawRing(c, outer - line, outer, -60f, 230f, 36, color);
        // Arrow head at the open end (angle -60°, pointing along the turn).
        var a = -60f * MathF.PI / 180f;
        var mid = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (outer - line * 0.5f);
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // This is the tangent towards decreasing angles, so the head points counter-clockwise into
        // the gap; flipping both signs would lay it back over the arc.
        var along = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var w = line * 1.6f;
        Rl.Triangle(mid + radial * w, mid - radial * w, mid + along * (w * 1.3f), color);
    }
}
