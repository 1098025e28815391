using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>Holds a node reference for level data; it has no behaviour of its own.</summary>
public sealed class OtherReference : Component
{
    public Node? other;
}
