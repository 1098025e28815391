using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>Debugging aid: digit keys set the game speed (7 frozen, 8 0.05, 9 0.3, 0 normal), at most one change a frame.</summary>
public sealed class KeyPressPaused : Component
{
    public int motionSlow0 = 55;
    public int motionSlow1 = 56;
    public int motionMedium = 57;
    public int motionFast = 48;

    protected override void Update()
    {
        var engine = Engine!;
        var input = engine.Input;
        float scale;
        if (input.GetKeyDown(motionSlow0)) scale = 0f;
        else if (input.GetKeyDown(motionSlow1)) scale = 0.05f;
        else if (input.GetKeyDown(motionMedium)) scale = 0.3f;
        else if (input.GetKeyDown(motionFast)) scale = 1f;
        else return;
        engine.Clock.TimeScale = scale;
    }
}
