/*
 * Checks that a drop gate passes a drop on to onDrop only while it is open, and that its button
 * can be pressed only in that state. Each case plays a string of steps on a fresh gate, then
 * compares the number of drops and the button.
 */
using Groundwork.Game.Loads;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Loads;

public class DropGateTests
{
    [Theory]
    [InlineData("drop", 0, false)]
    [InlineData("open drop", 1, false)]         // a drop closes the gate
    [InlineData("open drop drop", 1, false)]
    [InlineData("open close drop", 0, false)]   // the tool left the target
    [InlineData("open", 0, true)]
    [InlineData("open drop open drop", 2, false)]
    public void Drops_go_through_only_while_the_gate_is_open(string steps, int drops, bool buttonOn)
    {
        var host = GameHosts.Wired();
        var node = host.Add(new Node("Level"));
        var button = node.AddComponent<Button>();
        var gate = node.AddComponent<DropGate>();
        gate.button = button;
        var dropped = 0;
        gate.onDrop.AddListener(() => dropped++);
        host.Frames(1);
        Assert.False(button.interactable); // shut from the start
        // No frame runs between steps, so each must act at once. In "open drop drop" the first
        // drop counts and shuts the gate, and the second is ignored: 1 drop, button off.
        foreach (var step in steps.Split(' '))
        {
            if (step == "open") gate.Open();
            else if (step == "close") gate.Close();
            else gate.Drop();
        }
        Assert.Equal(drops, dropped);
        Assert.Equal(buttonOn, button.interactable);
    }
}
