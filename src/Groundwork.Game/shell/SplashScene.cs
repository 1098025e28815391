using System.Collections;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Game.Shell;

/// <summary>The first scene: shows the busy indicator and opens "MainMenu" after 3 seconds.</summary>
public sealed class SplashScene : Component
{
    public const float WaitSeconds = 3f;

    protected override void Start()
    {
        BusyIndicatorCalls.StartLarge(Engine!);
        StartRoutine(lateStart());
    }

    public IEnumerator lateStart()
    {
        yield return new WaitForSeconds(WaitSeconds);
        Engine!.Scenes.LoadScene(SceneNames.MainMenu);
    }
}
