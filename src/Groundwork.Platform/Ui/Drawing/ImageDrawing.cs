/*
 * Draws one Image into a screen rect through Raylib. Draw first splits pictures from procedural
 * shapes, then looks at the fill. A linear fill draws the whole content under a scissor rectangle,
 * computed by LinearClip and opened by BeginClip, and the caller must close it with EndScissorMode
 * before returning or later graphics would be cut too. Radial instead builds the visible part from
 * sectors, rings or triangles. DrawPicture is also the route by which UiRenderer draws raw images.
 */
using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>Draws images (shapes or pictures) and their fills: horizontal and vertical by clipping, radial as a sector.</summary>
internal static class ImageDrawing
{
    public static void Draw(Image image, Rectangle dest, Color color, float pixelsPerUnit, UiTextures textures, double now)
    {
        var sprite = image.sprite;
        // An image without a sprite becomes a plain rectangle, so a bare coloured panel needs no
        // asset.
        var kind = sprite?.kind ?? SpriteKind.Rectangle;
        var corner = (sprite?.cornerRadius ?? 0f) * pixelsPerUnit;
        var thickness = sprite?.thickness ?? 0.14f;
        if (kind == SpriteKind.Picture && sprite?.picture is { } picture)
        {
            // While no texture is available the image draws nothing in this frame.
            if (!textures.TryGet(picture, now, out var texture)) return;
            var target = image.preserveAspect ? Fit(dest, picture.width, picture.height) : dest;
            var linearFill = image.imageType == ImageType.Filled && image.fillAmount < 1f && image.fillMethod != FillMethod.Radial360;
            if (!linearFill)
            {
                DrawPicture(texture, target, new UiRect(0, 0, 1, 1), color);
                return;
            }
            // BeginClip rounds outwards, so without this exit an empty fill at X 10.5 would still
            // show the pixel column from 10 to 11.
            if (image.fillAmount <= 0f) return;
            // The clip is taken from the fitted target, not dest, so half a fill shows half the
            // picture even when there are empty margins.
            BeginClip(LinearClip(target, image.fillMethod, image.fillOrigin, image.fillAmount));
            DrawPicture(texture, target, new UiRect(0, 0, 1, 1), color);
            Raylib.EndScissorMode();
            return;
        }

        if (image.imageType == ImageType.Filled && image.fillAmount < 1f)
        {
            var fill = image.fillAmount;
            if (fill <= 0f) return;
            if (image.fillMethod == FillMethod.Radial360)
            {
                Radial(kind, dest, color, fill, image.fillOrigin, image.fillClockwise, thickness);
                return;
            }
            var clip = LinearClip(dest, image.fillMethod, image.fillOrigin, fill);
            BeginClip(clip);
            // The shape keeps its full size under the clip, so its corners are cut off rather than
            // squeezed as the fill shrinks.
            SpriteShapes.Draw(kind, dest, color, corner, thickness);
            Raylib.EndScissorMode();
            return;
        }
        SpriteShapes.Draw(kind, dest, color, corner, thickness);
    }

    /// <summary>
    /// Flips the uv rect vertically: with y 0 and height 0.25 on a texture 100 rows tall, the
    /// source starts at row 75.
    /// </summary>
    public static void DrawPicture(Texture2D texture, Rectangle dest, UiRect uv, Color color)
    {
        // uv has its origin at the bottom-left; texture rows run top-down.
        var src = new Rectangle(uv.x * texture.Width, (1f - uv.y - uv.height) * texture.Height, uv.width * texture.Width, uv.height * texture.Height);
        Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Anything but Horizontal counts as vertical, and an unmatched origin means left or bottom. A
    /// rect at X 100, 200 wide, filled 0.25 from the right gives X 250, width 50.
    /// </summary>
    private static Rectangle LinearClip(Rectangle r, FillMethod method, int origin, float fill)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = r.Width * fill;
            return origin == FillOrigin.Right ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
        }
        var h = r.Height * fill;
        // Screen rows run down: the bottom of the rect is at Y + Height.
        return origin == FillOrigin.Top ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
    }

    /// <summary>
    /// Rounds outwards to whole pixels so partly covered edge pixels survive: 10.4 to 30.6 becomes
    /// 10 to 31.
    /// </summary>
    private static void BeginClip(Rectangle clip)
    {
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.X + clip.Width);
        var y1 = (int)MathF.Ceiling(clip.Y + clip.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Radial(SpriteKind kind, Rectangle r, Color color, float fill, int origin, bool clockwise, float thickness)
    {
        // Screen angles: 0 right, 90 down; clockwise on screen is increasing angle.
        var start = origin switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialTop => 270f,
            FillOrigin.RadialLeft => 180f,
            _ => 90f,
        };
        // The sign carries the direction: half a fill from the top runs 270 to 450 clockwise, or
        // 270 to 90 the other way. The sector and ring calls therefore sort the two angles.
        var sweep = 360f * fill * (clockwise ? 1f : -1f);
        var end = start + sweep;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var segments = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        switch (kind)
        {
            case SpriteKind.Circle:
                Raylib.DrawCircleSector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), segments, color);
                return;
            case SpriteKind.Ring:
                var line = MathF.Max(1f, radius * 2f * thickness);
                Raylib.DrawRing(centre, radius - line, radius, MathF.Min(start, end), MathF.Max(start, end), segments, color);
                return;
        }
        // Any other shape: a fan over the rect, cut where each ray leaves it.
        var halfW = r.Width * 0.5f;
        var halfH = r.Height * 0.5f;
        // Steps of about 2 degrees, finer than the 5 above, because a chord spanning a corner of
        // the rect cuts that corner off.
        segments = Math.Max(8, (int)MathF.Ceiling(MathF.Abs(sweep) / 2f));
        var previous = Edge(centre, halfW, halfH, start);
        for (var i = 1; i <= segments; i++)
        {
            var next = Edge(centre, halfW, halfH, start + sweep * i / segments);
            Rl.Triangle(centre, previous, next, color);
            previous = next;
        }
    }

    /// <summary>
    /// Finds where a ray leaves the rect by taking the nearer of its vertical and horizontal sides.
    /// With half sizes 50 and 25, 45 degrees gives distances 70.7 and 35.4, so it exits at (25, 25)
    /// from the centre. Near-zero components count as infinitely far, avoiding a division by zero.
    /// </summary>
    private static Vector2 Edge(Vector2 centre, float halfW, float halfH, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(d.X) > 1e-6f ? halfW / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? halfH / MathF.Abs(d.Y) : float.PositiveInfinity;
        return centre + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// The smaller ratio wins so both sides fit: a 50x50 picture in 200x100 scales by 2 and is
    /// centred 50 pixels in.
    /// </summary>
    private static Rectangle Fit(Rectangle r, int width, int height)
    {
        if (width <= 0 || height <= 0) return r;
        var scale = MathF.Min(r.Width / width, r.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }
}
