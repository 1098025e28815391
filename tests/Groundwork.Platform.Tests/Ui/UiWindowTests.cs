/*
 * Draws small UI scenes with UiRenderer into a hidden 1280x720 Raylib window, reads the finished
 * frame back as an image and checks single pixels. Each test closes any kept window, opens its
 * own, builds canvases through PixelCanvas and Add, and runs a few rounds of host frame, clear and
 * UI draw. The screenshot is taken after the last round, and AssertPixel and LitPixels judge it.
 * Cleanup runs in finally blocks: the image first, then the renderer's resources, then the window,
 * so a failed assertion does not leave a window open for the next test.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Tests.Window;
using Groundwork.Platform.Ui.Drawing;
using Groundwork.TestSupport;
using Raylib_cs;
using UiImage = Groundwork.Platform.Ui.Image;

namespace Groundwork.Platform.Tests.Ui;

/// <summary>Draws canvases in a hidden window and reads the pixels back. Needs a display (Xvfb in CI).</summary>
[Collection(WindowCollection.Name)]
public class UiWindowTests(DisplayFixture display)
{
    /// <summary>
    /// The canvases here are not scaled, so one UI unit is one pixel. UI heights count up from the
    /// bottom while image rows count down from the top, so a UI height h lands on row 720 - h.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The anchor doubles as the pivot, so position places the same point of the element as the
    /// anchor names on the parent. With a corner anchor of (0, 0), position (100, 100) is the
    /// element's bottom-left corner; with (0.5, 0.5) it is the element's centre measured from the
    /// screen centre, so (200, 200) is pixel (840, 160).
    /// </summary>
    private static Node Add(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Component widget)
    {
        var node = new Node(name);
        node.AddComponent(new RectTransform { anchorMin = anchor, anchorMax = anchor, pivot = anchor, anchoredPosition = position, sizeDelta = size });
        node.AddComponent(widget);
        node.SetParent(parent, false);
        return node;
    }

    /// <summary>
    /// Scaling is switched off so that the sizes given to Add are screen pixels, which the pixel
    /// checks depend on.
    /// </summary>
    private static Node PixelCanvas(HeadlessHost host, int sortingOrder)
    {
        var node = new Node("Canvas" + sortingOrder);
        node.AddComponent(new Canvas { sortingOrder = sortingOrder, scaleWithScreenSize = false });
        host.Add(node);
        return node;
    }

    /// <summary>
    /// Makes an 8x4 picture, magenta with its lower two rows cyan, so that a flipped picture shows
    /// the wrong colour on top. ExportImage writes to a file, so the bytes take a detour through
    /// the temp folder; the process id in the name keeps test processes running side by side from
    /// overwriting each other's file.
    /// </summary>
    private static byte[] TwoBandPng()
    {
        var image = Raylib.GenImageColor(8, 4, new Color(255, 0, 255, 255));
        Raylib.ImageDrawRectangle(ref image, 0, 2, 8, 2, new Color(0, 255, 255, 255));
        var path = Path.Combine(Path.GetTempPath(), $"ui-window-{Environment.ProcessId}.png");
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    [SkippableFact]
    public void Canvases_draw_in_sorting_order_with_fills_group_alpha_text_and_pictures_upright()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        display.OnWindowThread(() =>
        {
            Assert.True(KeptWindow.Close());   // this test opens its own window
            // Raylib reads the flags when the window is created, so they must be set before
            // InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "ui window test");
            try
            {
                var host = new HeadlessHost();
                // The headless host lays the UI out for this size, so it must equal the window's
                // size or the elements miss the pixels checked below.
                host.Engine.Ui.ScreenSize = new Vector2(Width, Height);
                var low = PixelCanvas(host, 0);
                var high = PixelCanvas(host, 1);
                var corner = Vector2.Zero;
                var centre = new Vector2(0.5f, 0.5f);
                Add(low, "red", corner, Vector2.Zero, new Vector2(200, 200), new UiImage { color = new UiColor(1, 0, 0) });
                Add(high, "blue", corner, new Vector2(100, 100), new Vector2(200, 200), new UiImage { color = new UiColor(0, 0, 1) });
                // The image sets no colour and relies on the white default: at group alpha 0.5
                // over black it should read about 128 in each channel.
                var faded = Add(low, "faded", centre, new Vector2(200, 200), new Vector2(100, 100), new UiImage());
                faded.AddComponent(new CanvasGroup { alpha = 0.5f });
                // Spans x 340..540 and rows 110..210. Half of it is filled from the left, up to x
                // = 440, so the checks at 390 and 490 sit in the middle of the filled and the
                // empty half.
                Add(low, "fill", centre, new Vector2(-200, 200), new Vector2(200, 100),
                    new UiImage { color = new UiColor(0, 1, 0), imageType = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0.5f });
                Add(low, "text", centre, new Vector2(0, -200), new Vector2(400, 100),
                    new Text { text = "MMMM", fontSize = 60, alignment = TextAnchor.MiddleCenter });
                // Spans x 960..1120 and rows 520..600, twenty screen pixels for each picture
                // pixel, so the two bands meet at row 560.
                Add(low, "raw", centre, new Vector2(400, -200), new Vector2(160, 80),
                    new RawImage { texture = UiTexture.FromEncoded(TwoBandPng(), "test picture") });

                Raylib_cs.Image shot = default;
                for (var f = 0; f < 3; f++)
                {
                    host.Frame();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    UiRenderer.Draw(host.Engine);
                    Raylib.EndDrawing();
                }
                shot = Raylib.LoadImageFromScreen();
                try
                {
                    Raylib.ExportImage(shot, Path.Combine(RepositoryPaths.Screenshots, "ui-check.png"));
                    // Red covers rows 520..720 and blue x 100..300, rows 420..620. They overlap at
                    // x 100..200, rows 520..620, where the canvas with the higher sorting order
                    // must win.
                    AssertPixel(shot, 50, 650, 255, 0, 0, "red, bottom-left corner of the screen");
                    AssertPixel(shot, 150, 570, 0, 0, 255, "blue on top where the canvases overlap");
                    AssertPixel(shot, 250, 570, 0, 0, 255, "blue alone");
                    AssertPixel(shot, 840, 160, 128, 128, 128, "white at group alpha 0.5");
                    AssertPixel(shot, 390, 160, 0, 255, 0, "left half of the fill");
                    AssertPixel(shot, 490, 160, 0, 0, 0, "right half left empty");
                    // Row 521 is just inside the top edge. Filtering that wraps around would mix
                    // cyan from the bottom row into it, which a check in the middle of the band
                    // would miss.
                    AssertPixel(shot, 1040, 521, 255, 0, 255, "picture top band stays on top, its edge not bled into");
                    AssertPixel(shot, 1040, 590, 0, 255, 255, "picture bottom band");
                    // The text box covers 40,000 pixels from (440, 510). The low limit of 300 asks
                    // only that glyphs appear, without tying the test to exact letter shapes.
                    Assert.True(LitPixels(shot, 440, 510, 400, 100) > 300, "the text drew glyphs");
                    Assert.Equal(0, LitPixels(shot, 440, 300, 400, 100)); // nothing above it
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
                // The picture was drawn in three frames, so a count of one also shows that it is
                // not loaded again for each frame.
                Assert.Equal(1, UiRenderer.LoadedTextureCount);
            }
            finally
            {
                // Textures belong to the window's graphics context, so they are released while
                // that context still exists.
                UiRenderer.Unload();
                Raylib.CloseWindow();
            }
        });
    }

    // Panels and texts share the font's texture (its white corner): shapes after a text of either
    // font keep their exact colour and outline, and Raylib's own shapes texture is back once the
    // UI is drawn (the frame-time overlay and the markers draw with it).
    [SkippableFact]
    public void Panels_drawn_among_texts_keep_their_colour_and_shape_and_raylibs_shapes_texture_comes_back()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        display.OnWindowThread(() =>
        {
            Assert.True(KeptWindow.Close());
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "ui shapes test");
            try
            {
                var host = new HeadlessHost();
                host.Engine.Ui.ScreenSize = new Vector2(Width, Height);
                var canvas = PixelCanvas(host, 0);
                var corner = Vector2.Zero;
                Add(canvas, "regular", corner, new Vector2(20, 600), new Vector2(300, 80), new Text { text = "MMMM", fontSize = 40 });
                // The radius of 60 puts the top-left arc's centre at pixel (160, 380). The point
                // (120, 340) is about 57 pixels from it, inside the arc, while (101, 321) is about
                // 83 away, outside the arc although within the rectangle.
                Add(canvas, "panel", corner, new Vector2(100, 100), new Vector2(400, 300),
                    new UiImage { sprite = new Sprite(SpriteKind.RoundedPanel) { cornerRadius = 60f }, color = new UiColor(1, 1, 1) });
                // An icon-sized panel, whose corner arcs are a few pixels across.
                Add(canvas, "small panel", corner, new Vector2(1000, 100), new Vector2(34, 22),
                    new UiImage { sprite = new Sprite(SpriteKind.RoundedPanel) { cornerRadius = 3f }, color = new UiColor(1, 1, 1) });
                Add(canvas, "bold", corner, new Vector2(700, 600), new Vector2(300, 80), new Text { text = "MMMM", fontSize = 40, bold = true });
                Add(canvas, "hairline", corner, new Vector2(700, 300), new Vector2(400, 1), new UiImage { color = new UiColor(1, 1, 1) });
                Add(canvas, "ring", corner, new Vector2(700, 100), new Vector2(120, 120), new UiImage { sprite = Sprite.Builtin(SpriteKind.Ring), color = new UiColor(1, 1, 1) });

                // Taken before the first UI draw, to compare both the texture and the area used
                // within it with what is set after the last one.
                var before = Raylib.GetShapesTexture();
                var beforeArea = Raylib.GetShapesTextureRectangle();
                for (var f = 0; f < 2; f++)
                {
                    host.Frame();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    UiRenderer.Draw(host.Engine);
                    Raylib.EndDrawing();
                }
                Assert.Equal(before.Id, Raylib.GetShapesTexture().Id);
                Assert.Equal(beforeArea, Raylib.GetShapesTextureRectangle());

                var shot = Raylib.LoadImageFromScreen();
                try
                {
                    // The panel spans x 100..500 and y (from the top) 320..620.
                    AssertPixel(shot, 300, 470, 255, 255, 255, "panel middle");
                    AssertPixel(shot, 101, 321, 0, 0, 0, "outside the rounded top-left corner");
                    AssertPixel(shot, 498, 618, 0, 0, 0, "outside the rounded bottom-right corner");
                    AssertPixel(shot, 100 + 20, 320 + 20, 255, 255, 255, "inside the top-left arc");
                    AssertPixel(shot, 500 - 20, 620 - 20, 255, 255, 255, "inside the bottom-right arc");
                    // The small panel spans x 1000..1034 and y (from the top) 598..620.
                    AssertPixel(shot, 1017, 609, 255, 255, 255, "small panel middle");
                    // The far corners are 1033 and 619 because the right and bottom limits, 1034
                    // and 620, are the first pixels outside. With a radius of 3, a corner pixel's
                    // centre is about 3.5 from the arc's centre, so it must stay black.
                    foreach (var (x, y) in new[] { (1000, 598), (1033, 598), (1000, 619), (1033, 619) })
                        AssertPixel(shot, x, y, 0, 0, 0, "outside a corner of the small panel");
                    // The line lies 300 to 301 above the bottom, which is row 419 alone; an offset
                    // of one pixel would miss it.
                    AssertPixel(shot, 900, 419, 255, 255, 255, "a one-pixel line after the bold text");
                    // The ring spans x 700..820 and rows 500..620, so (706, 560) is six pixels in
                    // from its left edge and (760, 560) is its centre.
                    AssertPixel(shot, 706, 560, 255, 255, 255, "the ring's left side");
                    AssertPixel(shot, 760, 560, 0, 0, 0, "the ring's hole");
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
            }
            finally
            {
                UiRenderer.Unload();
                Raylib.CloseWindow();
            }
        });
    }

    /// <summary>
    /// Allows a difference of 8 in each channel, so blending that rounds to 127 instead of 128
    /// passes. Alpha is not compared, and the failure message gives the colour found.
    /// </summary>
    private static void AssertPixel(Raylib_cs.Image image, int x, int y, int r, int g, int b, string what)
    {
        var c = Raylib.GetImageColor(image, x, y);
        var close = Math.Abs(c.R - r) <= 8 && Math.Abs(c.G - g) <= 8 && Math.Abs(c.B - b) <= 8;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }

    /// <summary>
    /// Counts pixels whose red channel is above 128, so white and red count while blue, cyan and
    /// black do not. The right and bottom limits are exclusive.
    /// </summary>
    private static int LitPixels(Raylib_cs.Image image, int x, int y, int w, int h)
    {
        var count = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                if (Raylib.GetImageColor(image, i, j).R > 128) count++;
        return count;
    }
}
