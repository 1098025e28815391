using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>Keeps the first node that carries it across scene loads; every later one is destroyed.</summary>
public sealed class DontDestroyOnLoad : Component
{
    public static bool created { get => ClassWideState.Current.DontDestroyOnLoadCreated; set => ClassWideState.Current.DontDestroyOnLoadCreated = value; }

    protected override void Awake()
    {
        Print("Dont destroy : " + name);
        if (!created)
        {
            Engine!.Scenes.DontDestroyOnLoad(Node);
            created = true;
        }
        else
        {
            Destroy(Node);
        }
    }
}
