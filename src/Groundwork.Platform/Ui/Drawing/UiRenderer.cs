using Groundwork.Platform.Hosting;
using Raylib_cs;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>
/// Draws every canvas of an engine over the frame, in ascending sorting order, each canvas's
/// graphics in hierarchy order, with canvas-group alpha and selectable tints. Call after the 3D
/// pass, inside BeginDrawing/EndDrawing, once the host has set engine.Ui.ScreenSize. Fonts and
/// textures load on the first call (a window must exist); <see cref="Unload"/> frees them before
/// the window closes.
/// </summary>
public static class UiRenderer
{
    private static UiFonts? _fonts;
    private static UiTextures? _textures;
    private static readonly List<TextLine> Lines = new(16);

    /// <summary>GPU textures of pictures currently loaded (for leak checks).</summary>
    public static int LoadedTextureCount => _textures?.LoadedCount ?? 0;

    public static void Draw(Engine engine)
    {
        var ui = engine.Ui;
        ui.Layout(); // Update and LateUpdate may have moved things since the pointer pass
        _fonts ??= new UiFonts(engine.Log);
        _textures ??= new UiTextures(engine.Log);
        var now = engine.Clock.UnscaledTime;
        var screenHeight = ui.ScreenSize.Y;
        var batches = ui.Batches;
        // Shapes share the texture of the font last drawn (see UiFonts.DrawShapesWith); Raylib's own is put back after.
        var shapes = Raylib.GetShapesTexture();
        var shapesArea = Raylib.GetShapesTextureRectangle();
        _fonts.DrawShapesWith(_fonts.Get(false));
        try
        {
            for (var b = 0; b < batches.Count; b++)
            {
                var graphics = batches[b].Graphics;
                for (var i = 0; i < graphics.Count; i++) DrawGraphic(graphics[i], screenHeight, now);
            }
            if (ui.Focus.Focused is { } focused) DrawFocusRing(focused, screenHeight);
        }
        finally
        {
            Raylib.SetShapesTexture(shapes, shapesArea);
            _fonts.ShapesRestored();
        }
        _textures.Sweep(now);
    }

    public static void Unload()
    {
        _textures?.Dispose();
        _fonts?.Dispose();
        _textures = null;
        _fonts = null;
    }

    // A dark band inside a bright one, so the ring shows on light and dark faces alike.
    private static readonly Color RingOuter = new(255, 214, 10, 255);
    private static readonly Color RingInner = new(11, 13, 16, 230);

    private static void DrawFocusRing(Button focused, float screenHeight)
    {
        if (focused.Node.GetComponent<RectTransform>() is not { } rt) return;
        var rect = Rl.ToScreen(rt.ScreenRect, screenHeight);
        var width = MathF.Max(3f, MathF.Round(screenHeight / 180f));
        var outer = new Rectangle(rect.X - 2f * width, rect.Y - 2f * width, rect.Width + 4f * width, rect.Height + 4f * width);
        var inner = new Rectangle(rect.X - width, rect.Y - width, rect.Width + 2f * width, rect.Height + 2f * width);
        Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer), 8, width, RingOuter);
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner), 8, width * 0.5f, RingInner);
    }

    private static float Roundness(Rectangle r) => MathF.Min(1f, 24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)));

    private static void DrawGraphic(Graphic g, float screenHeight, double now)
    {
        if (!g.IsActiveAndEnabled) return;
        var color = Rl.ToColor(g.DrawColor);
        if (color.A == 0) return;
        var rt = g.rectTransform;
        var local = rt.rect;
        var screen = rt.ScreenRect;
        if (screen.width <= 0f || screen.height <= 0f) return;
        var pixelsPerUnit = local.height > 0f ? screen.height / local.height : 1f;
        var dest = Rl.ToScreen(screen, screenHeight);
        switch (g)
        {
            case Image image:
                ImageDrawing.Draw(image, dest, color, pixelsPerUnit, _textures!, now);
                break;
            case RawImage raw when raw.texture is { } picture:
                if (_textures!.TryGet(picture, now, out var texture)) ImageDrawing.DrawPicture(texture, dest, raw.uvRect, color);
                break;
            case Text text:
                TextDrawing.Draw(text, dest, color, pixelsPerUnit, _fonts!, Lines);
                break;
        }
    }
}
