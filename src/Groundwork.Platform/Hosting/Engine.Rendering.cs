using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private RenderWorld? _rendering;

    /// <summary>Renderers, cameras, lighting and the draw hooks (state only when headless).</summary>
    public RenderWorld Rendering => _rendering ??= new RenderWorld(Log);

    /// <summary>Full screen or the window size the game asks for while running (the window host applies it).</summary>
    public WindowRequest Window { get; } = new();

    /// <summary>Size of the drawing surface in pixels (the window host keeps it current; headless runs keep 1280 x 720).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Raised with the new width and height when the drawing surface changes size (UI lays itself out again).</summary>
    public event Action<int, int>? ScreenResized;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return; // a minimised window reports 0
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenResized?.Invoke(width, height);
    }
}
