using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>A marker level data can test: <see cref="Assigned"/> starts every run cleared.</summary>
public sealed class Ponit : Component
{
    public bool Assigned;

    protected override void Start() => Assigned = false;
}
