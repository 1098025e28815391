using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>A small level hook: remembers a trigger relay handed over by level data.</summary>
public sealed class Level2 : Component
{
    public OnTriggerAndCollision? ontriggerandcollision;

    public void SetParentAndMove() => Print("Move");

    public void SetOther(OnTriggerAndCollision other) => ontriggerandcollision = other;
}
