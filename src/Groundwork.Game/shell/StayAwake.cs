using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;

namespace Groundwork.Game.Shell;

/// <summary>Keeps its node across scene loads (the first one only) and stops the screen from sleeping.</summary>
public sealed class StayAwake : Component
{
    public static bool created { get => ClassWideState.Current.StayAwakeCreated; set => ClassWideState.Current.StayAwakeCreated = value; }

    protected override void Awake()
    {
        var engine = Engine!;
        if (created)
        {
            Destroy(Node);
        }
        else
        {
            engine.Scenes.DontDestroyOnLoad(Node);
            created = true;
        }
        engine.ScreenSleep = ScreenSleep.NeverSleep;
    }
}
