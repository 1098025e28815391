namespace Groundwork.Platform.Hosting;

/// <summary>
/// Full screen or a window of a size, as the game asks for it while running (a settings screen);
/// the window host applies each new request at the start of its next frame. Headless it is only
/// kept. <see cref="Version"/> counts requests, so the host sees a repeated one too.
/// </summary>
public sealed class WindowRequest
{
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Version { get; private set; }

    public void Ask(bool fullscreen, int width, int height)
    {
        if (width is < WindowHostOptions.MinSide or > WindowHostOptions.MaxSide || height is < WindowHostOptions.MinSide or > WindowHostOptions.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} is out of range (each side {WindowHostOptions.MinSide} to {WindowHostOptions.MaxSide})");
        Fullscreen = fullscreen;
        Width = width;
        Height = height;
        Version++;
    }
}
