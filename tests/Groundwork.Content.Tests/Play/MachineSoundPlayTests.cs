using Groundwork.Game.Bots;
using Groundwork.Game.Machines;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// The machines of the shipped levels, played by their bots headless: every machine is heard
/// (silently, with no device) and its sounds follow what the bot makes it do.
/// </summary>
public sealed class MachineSoundPlayTests
{
    // level, excavator work (whine), chunks that break off and fall, a truck that drives (horn bound, no clatter)
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, false, false)]
    [InlineData(3, true, true, false)]
    [InlineData(4, false, false, true)]
    [InlineData(5, false, false, true)]
    public void Each_machine_sounds_as_its_bot_works_it(int level, bool digs, bool chunksFall, bool drives)
    {
        using var game = new ContentGame();
        game.Prefs.Level = level;
        game.Prefs.LevelUnlock = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var autoplay = new Node("Autoplay");
        var driver = autoplay.AddComponent<AutoplayDriver>();
        game.Engine.Scenes.DontDestroyOnLoad(autoplay);
        game.Host.Frame();
        var root = LevelManager.instance!.Levels[level - 1];
        var sound = Assert.Single(root.GetComponentsInChildren<MachineSound>());

        float whine = 0f, revs = 0f, clatter = 0f, quietest = float.MaxValue;
        var beeped = false;
        Assert.True(game.RunUntil(() =>
        {
            whine = MathF.Max(whine, sound.whineVolume);
            revs = MathF.Max(revs, sound.rpm);
            clatter = MathF.Max(clatter, sound.clatterVolume);
            quietest = MathF.Min(quietest, sound.engineVolume);
            beeped |= sound.beeperVolume > 0f;
            return driver.State is AutoplayState.Complete or AutoplayState.Failed;
        }, 400), "the level did not end");
        Assert.True(driver.State == AutoplayState.Complete, driver.Message);

        Assert.True(game.Engine.Audio.IsSilent);
        Assert.True(quietest > 0f, "the engine stopped");
        Assert.True(revs > 0.3f, $"the engine hardly rose (rpm {revs})");
        Assert.Equal(digs, whine > 0f);
        if (chunksFall) Assert.True(sound.impactCount > 0, "broken chunks fell without a sound");
        Assert.True(sound.lastImpactVolume <= 1f);
        if (drives)
        {
            Assert.True(game.Engine.Input.HasAxis(sound.hornAxis), $"the horn axis '{sound.hornAxis}' is not bound");
            Assert.Equal(0f, clatter); // wheels, not tracks
            Assert.False(beeped, "the bot never reverses, yet the beeper sounded");
        }
    }
}
