/*
 * Checks two small level scripts by adding them to a node on a wired host and running one frame
 * before looking at their state.
 */
using Groundwork.Game.Missions;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Missions;

public sealed class SmallLevelScriptTests
{
    [Fact]
    public void Level2_logs_move_and_keeps_the_relay_it_is_given()
    {
        var host = GameHosts.Wired();
        var node = host.Add(new Node("Level2"));
        var script = node.AddComponent<Level2>();
        var relay = node.AddComponent<OnTriggerAndCollision>();
        host.Frame();
        script.SetParentAndMove();
        script.SetOther(relay);
        Assert.Same(relay, script.ontriggerandcollision);
        // Only the last word of a log line is compared, so text in front of it does not matter.
        Assert.Contains("Move", host.LogLines.Select(l => l.Split(' ').Last()));
    }

    [Fact]
    public void Ponit_starts_every_run_unassigned()
    {
        var host = GameHosts.Wired();
        var ponit = host.Add(new Node("Point")).AddComponent<Ponit>();
        // Set before the first frame, so the false read afterwards can only come from the script
        // itself.
        ponit.Assigned = true; // as level data may leave it
        host.Frame();
        Assert.False(ponit.Assigned);
    }
}
