using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>Switches its node off in a release build, so debugging aids (the speed keys) reach only development builds.</summary>
public sealed class DevelopmentOnly : Component
{
    protected override void Awake()
    {
        if (!Engine!.IsDevelopmentBuild) Node.SetActive(false);
    }
}
