/*
 * Pushes rigid bodies into a fence that carries a FaultSource and checks which contacts count as
 * faults, both on the fence and in the LevelRun's tally. Site builds the ground, the fence and the
 * run; Body adds a box of a given tag and mass; Drive forces a steady speed on it frame by frame.
 * One test leaves physics out and feeds ContactMemory enter and exit times directly. The physics
 * tests rely on the frame length that Site sets, since they count time in frames.
 */
using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Missions;

public sealed class FaultSourceTests
{
    [Fact]
    public void A_hit_is_one_fault_however_many_steps_the_machine_stays_pressed_against_it()
    {
        using var shell = Site(out var run, out var fence);
        var truck = Body(shell, "Player", mass: 2000f, new Vector3(0f, 1f, -3f));
        truck.velocity = new Vector3(0f, 0f, 3f);

        // Driven on into the fence for a second and a half: one contact, one fault.
        for (var i = 0; i < 75; i++)
        {
            // 20000 on a mass of 2000 is an acceleration of 10, applied anew for each of the 75
            // frames (1.5 s at 0.02 s), so the truck stays pressed on the fence after the hit.
            truck.AddForce(new Vector3(0f, 0f, 20000f));
            shell.Frame();
        }
        Assert.Equal(1, fence.faults);
        Assert.Equal(1, run.Faults.Of(FaultKind.Hit));

        // Backed off and driven in again: a second contact.
        Drive(shell, truck, -3f, 1.0);
        // Leaving the fence adds nothing; a fault belongs to the start of a contact.
        Assert.Equal(1, fence.faults);
        Drive(shell, truck, 3f, 1.5);
        Assert.Equal(2, fence.faults);
        Assert.Equal(2, run.Faults.Total);
    }

    /// <summary>
    /// The light body carries mass times speed of 60, where the hit that counts in the test above
    /// carries 6000. The untagged row keeps the full 6000, so its tag alone rules it out.
    /// </summary>
    [Theory]
    [InlineData("Player", 2000f, 0.1f)]   // a creep into the fence is a touch
    [InlineData("Player", 20f, 3f)]       // a light body at speed: under the impulse
    [InlineData("Untagged", 2000f, 3f)]   // not the player's machine (a dropped load, a rolling pipe)
    public void Touches_and_other_bodies_are_no_faults(string tag, float mass, float speed)
    {
        using var shell = Site(out var run, out var fence);
        // The body's front face starts at z -0.5 and the fence's face is at -0.125, so at speed 3
        // the gap closes in about an eighth of a second.
        var body = Body(shell, tag, mass, new Vector3(0f, 1f, -1.5f));
        body.velocity = new Vector3(0f, 0f, speed);
        shell.Seconds(2.0);
        Assert.Equal(0, fence.faults);
        Assert.Equal(0, run.Faults.Total);
    }

    [Theory]
    [InlineData(0.2f, 1)]   // broke and closed again at once: the same contact
    [InlineData(0.6f, 2)]   // left for longer: a new contact
    public void A_contact_that_closes_again_soon_is_the_same_contact(float away, int contacts)
    {
        var memory = new ContactMemory();
        var collider = new object();
        Assert.True(memory.Enter(collider, 1f));
        Assert.False(memory.Enter(collider, 1.02f));   // still touching (a rebuilt body reporting again)
        // The gap is measured from this exit: the second enter comes at 1.3 or at 1.7, and the
        // limit between same and new lies somewhere between 0.2 and 0.6 s.
        memory.Exit(collider, 1.1f);
        var second = memory.Enter(collider, 1.1f + away);
        Assert.Equal(contacts, second ? 2 : 1);
        // Memory is kept per collider, so another object is a new contact even at the same moment.
        Assert.True(memory.Enter(new object(), 1.1f + away));
    }

    private static void Drive(ShellHost shell, RigidBody truck, float speed, double seconds)
    {
        for (var t = 0.0; t < seconds; t += shell.Host.FrameDelta)
        {
            // Speed is set again each frame so that friction and the fence can't wear it down; Y
            // is passed through to leave falling to the physics.
            truck.velocity = new Vector3(0f, truck.velocity.Y, speed);
            shell.Frame();
        }
    }

    private static ShellHost Site(out LevelRun run, out FaultSource fence)
    {
        var shell = new ShellHost();
        // Frame counts in the tests depend on this value: 75 frames make 1.5 s.
        shell.Host.FrameDelta = 0.02f;
        var manager = new Node("GameManager");
        run = (LevelRun)manager.AddComponent(new LevelRun());
        shell.Host.Add(manager);
        var ground = new Node("Ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent(new BoxCollider { size = new Vector3(40f, 1f, 40f) });
        shell.Host.Add(ground);
        var fenceNode = new Node("Fence") { IsStatic = true, Position = new Vector3(0f, 1f, 0f) };
        fenceNode.AddComponent(new BoxCollider { size = new Vector3(6f, 2f, 0.25f) });
        fence = (FaultSource)fenceNode.AddComponent(new FaultSource());
        shell.Host.Add(fenceNode);
        return shell;
    }

    private static RigidBody Body(ShellHost shell, string tag, float mass, Vector3 at)
    {
        var node = new Node("Body") { Tag = tag, Position = at };
        node.AddComponent(new BoxCollider { size = new Vector3(2f, 1.5f, 2f) });
        var body = (RigidBody)node.AddComponent(new RigidBody { mass = mass });
        shell.Host.Add(node);
        // One frame runs with the body in the scene before the caller gives it a speed.
        shell.Frame();
        return body;
    }
}
