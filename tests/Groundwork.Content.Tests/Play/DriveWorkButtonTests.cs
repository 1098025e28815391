using Groundwork.Game.Machines;

namespace Groundwork.Content.Tests.Play;

/// <summary>The excavator levels' on-screen DRIVE / WORK button does what V does, so the mouse alone can drive.</summary>
public sealed class DriveWorkButtonTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_mode_button_switches_the_machine_between_work_and_drive(int level)
    {
        using var game = new ContentGame();
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frames(3);
        var toggle = game.Engine.Scenes.FindObjectOfType<DriveWorkToggle>();
        Assert.NotNull(toggle);
        var before = toggle.driving;

        game.Tap("/Hud/GamePlay/Controls/Hud/Mode");
        Assert.Equal(!before, toggle.driving);
        game.Tap("/Hud/GamePlay/Controls/Hud/Mode");
        Assert.Equal(before, toggle.driving);
    }
}
