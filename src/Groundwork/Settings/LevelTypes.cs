using System.Reflection;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Settings;

/// <summary>The component types level data may name: the platform's and the game's.</summary>
public static class LevelTypes
{
    public const string GameAssemblyName = "Groundwork.Game";

    public static TypeRegistry CreateRegistry() =>
        new TypeRegistry()
            .Register(typeof(Node).Assembly)
            .Register(Assembly.Load(GameAssemblyName));
}
