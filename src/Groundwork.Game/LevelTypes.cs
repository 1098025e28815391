using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Game;

/// <summary>The component types level data may name: the platform's and the game's.</summary>
public static class LevelTypes
{
    public static TypeRegistry CreateRegistry() =>
        new TypeRegistry()
            .Register(typeof(Node).Assembly)
            .Register(typeof(LevelTypes).Assembly);
}
