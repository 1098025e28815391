/*
 * Puts DevelopmentOnly on the same node as the digit keys and checks that outside a development
 * build the node goes inactive and the key changes nothing. The build flag is set before the node
 * is added, so it is known when the components wake.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Shell;

public sealed class DevelopmentOnlyTests
{
    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 1f)]
    public void Debug_keys_work_only_in_a_development_build(bool dev, bool active, float speedAfterDigit7)
    {
        using var shell = new ShellHost();
        shell.Engine.IsDevelopmentBuild = dev;
        var node = new Node("DebugKeys");
        node.AddComponent<DevelopmentOnly>();
        node.AddComponent<KeyPressPaused>();
        shell.Host.Add(node);

        shell.Engine.Input.PressKey(55);
        shell.Frames(2);

        Assert.Equal(active, node.ActiveSelf);
        Assert.Equal(speedAfterDigit7, shell.Engine.Clock.TimeScale);
    }
}
