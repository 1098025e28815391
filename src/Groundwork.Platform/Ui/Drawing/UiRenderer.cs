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
        for (var b = 0; b < batches.Count; b++)
        {
            var graphics = batches[b].Graphics;
            for (var i = 0; i < graphics.Count; i++) DrawGraphic(graphics[i], screenHeight, now);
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
