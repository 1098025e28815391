/*
 * Loads a scene in the background and checks that the physics world is made while activation is
 * still held back, and that the crate's body appears once the level has taken over.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class SceneLoadWarmUpTests
{
    [Fact]
    public void Background_load_makes_the_physics_world_in_a_loading_frame_before_the_level_takes_over()
    {
        var source = new CodeSceneSource().Add("level", roots =>
        {
            var crate = new Node("crate") { Position = new Vector3(0f, 2f, 0f) };
            crate.AddComponent(new BoxCollider());
            crate.AddComponent(new RigidBody());
            roots.Add(crate);
        });
        var host = new HeadlessHost(source);
        var load = host.Engine.Scenes.LoadSceneAsync("level")!;
        // Holding activation back keeps the crate out of the scene, so a world with zero bodies
        // can only have come from the loading itself.
        load.AllowSceneActivation = false;
        host.Frame();
        Assert.True(host.Engine.HasPhysics, "the first loading frame made the world (and warmed Jitter up)");
        Assert.Equal(0, host.Engine.Physics.BodyCount);

        load.AllowSceneActivation = true;
        Assert.True(host.RunUntil(() => load.IsDone, 1));
        host.Frame();
        Assert.Equal(1, host.Engine.Physics.BodyCount);
    }
}
