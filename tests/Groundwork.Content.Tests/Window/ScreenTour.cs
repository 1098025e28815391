using Groundwork.Content.Tests.Play;
using Groundwork.Platform.Hosting;
using Raylib_cs;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// Walks a window run through the game's screens: each step waits until its screen is up, lets
/// it settle for some frames, keeps a screenshot of it, then acts (a tap) to reach the next one.
/// Runs from the window host's end-of-frame event, so every picture is a finished frame.
/// </summary>
internal sealed class ScreenTour(ContentGame game, string folder)
{
    private sealed record Step(string Name, Func<bool> Ready, int Settle, string? Shot, Action? Act);

    public const int MaxWaitFrames = 1500;

    private readonly List<Step> _steps = [];
    private int _index;
    private int _waited;
    private int _settled;

    public List<string> Written { get; } = [];

    public string? Failure { get; private set; }

    public bool Finished => _index >= _steps.Count;

    /// <summary>When <paramref name="ready"/> holds, waits <paramref name="settle"/> frames, keeps <paramref name="shot"/>.png, then runs <paramref name="act"/>.</summary>
    public ScreenTour Then(string name, Func<bool> ready, int settle = 20, string? shot = null, Action? act = null)
    {
        _steps.Add(new Step(name, ready, settle, shot, act));
        return this;
    }

    public string PathOf(string shot) => System.IO.Path.Combine(folder, shot + ".png");

    public void OnFrame(WindowHost host)
    {
        if (Finished || Failure is not null)
        {
            game.Engine.RequestQuit();
            return;
        }
        var step = _steps[_index];
        if (_settled == 0 && !step.Ready())
        {
            if (++_waited > MaxWaitFrames) Failure = $"step '{step.Name}' never got ready (scene '{game.SceneName}')";
            return;
        }
        if (++_settled <= step.Settle) return;
        if (step.Shot is not null) Capture(step.Shot);
        try
        {
            step.Act?.Invoke();
        }
        catch (Exception ex)
        {
            Failure = $"step '{step.Name}': {ex.Message}";
        }
        _index++;
        _waited = 0;
        _settled = 0;
    }

    private void Capture(string shot)
    {
        Directory.CreateDirectory(folder);
        var path = PathOf(shot);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Written.Add(path);
        else Failure = $"could not write {path}";
    }
}
