using System.Numerics;

namespace Groundwork.Platform.Tests.Physics;

public class ThreadChoiceTests
{
    // Boxes side by side on the ground: awake while falling the first steps, asleep once settled.
    [Theory]
    [InlineData(3, true, false)]   // a few awake bodies: on the calling thread
    [InlineData(12, true, true)]   // enough awake bodies: on the workers
    [InlineData(12, false, false)] // the settings say single-threaded
    public void A_multi_threaded_world_uses_the_workers_only_with_enough_awake_bodies(int boxes, bool multiThreaded, bool threaded)
    {
        var f = new PhysicsFixture();
        f.World.MultiThreaded = multiThreaded;
        f.Ground();
        for (var i = 0; i < boxes; i++) f.Box("box" + i, new Vector3(i * 1.5f - boxes, 0.6f, 0f));
        f.Steps(2);
        Assert.Equal(threaded, f.World.LastStepThreaded);
    }

    [Fact]
    public void A_scene_fallen_asleep_steps_on_the_calling_thread()
    {
        var f = new PhysicsFixture();
        f.Ground();
        for (var i = 0; i < 12; i++) f.Box("box" + i, new Vector3(i * 1.5f - 12f, 0.6f, 0f));
        f.Steps(2);
        Assert.True(f.World.LastStepThreaded);
        Assert.True(f.Host.RunUntil(() => f.World.SleepingBodyCount == 12, 10));
        f.Steps(1);
        Assert.False(f.World.LastStepThreaded);
    }
}
