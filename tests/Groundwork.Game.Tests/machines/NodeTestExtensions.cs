using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

internal static class NodeTestExtensions
{
    /// <summary>Adds a configured component and returns it typed.</summary>
    public static T With<T>(this Node node, T component) where T : Component => (T)node.AddComponent(component);
}
