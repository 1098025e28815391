/*
 * Drives a level's shell flow from start to completion, game over, pause and resume, and checks
 * what each step does to panels, clock, sound, ads, log and saved progress. Tests follow one path:
 * make a ShellHost, save progress and add the ad SDK if the case needs them, build a GameplayRig
 * and add it to the host, then run time before calling the rig's Manager. Save and AddSdk come
 * before the rig, so the manager finds them in place when it is created and started. Effects are
 * read back through the host's engine, store and log.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Tests.Shell;

public sealed class LevelFlowTests
{
    /// <summary>
    /// The unlock moves by one when the finished level equals the highest unlocked one and a
    /// further level exists: 3 of 6 with 3 unlocked gives 4. Replaying level 2 with 4 unlocked
    /// keeps 4, and finishing level 6 of 6 keeps 6, so the saved value never points past the last
    /// level in these cases.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 6, 2)]
    [InlineData(3, 3, 6, 4)]
    [InlineData(5, 5, 6, 6)]
    [InlineData(2, 4, 6, 4)]
    [InlineData(6, 6, 6, 6)]
    [InlineData(1, 1, 1, 1)]
    public void Completing_unlocks_the_next_level_only_from_the_highest_unlocked_one_below_the_last(int level, int unlocked, int levels, int unlockedAfter)
    {
        using var shell = new ShellHost();
        shell.Save(level, unlocked);
        var rig = GameplayRig.Build(levels).AddTo(shell);
        shell.Frame();

        rig.Manager.LevelComplete();
        // Part of the completion work comes in later frames, so the checks wait for two of them.
        shell.Frames(2);

        // The fallback of -1 matches no expected value, so a key that was never written fails the
        // check.
        Assert.Equal(unlockedAfter, shell.Store.GetInt("levelUnlock", -1));
        Assert.Equal(["Level Complete Fun", "Level Complete"], shell.Log.Where(l => l.StartsWith("Level Complete", StringComparison.Ordinal)));
        Assert.True(rig.LevelComplete.ActiveSelf);
        Assert.False(rig.GamePlay.ActiveSelf);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(5, true)]
    public void The_last_level_swaps_the_next_button_for_the_fifth_child_of_its_row(int level, bool nextShown)
    {
        using var shell = new ShellHost();
        shell.Save(level, level);
        var rig = GameplayRig.Build(6).AddTo(shell);
        shell.Frame();

        rig.Manager.LevelComplete();
        shell.Frame();

        // The two nodes exclude each other: level 5 of 6 shows the next button, level 6 of 6 shows
        // its replacement.
        Assert.Equal(nextShown, rig.NextButton.ActiveSelf);
        Assert.Equal(!nextShown, rig.AllLevelsDone.ActiveSelf);
    }

    [Fact]
    public void The_complete_panel_stops_all_sound_a_frame_after_it_shows()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(3).AddTo(shell);
        shell.Frame();

        rig.Manager.LevelComplete();
        // No frame runs between the call and these checks: the panel shows at once while sound
        // still plays, and the pause of all sound follows within the next two frames.
        Assert.True(rig.LevelComplete.ActiveSelf);
        Assert.False(shell.Engine.Audio.Paused);
        shell.Frames(2);
        Assert.True(shell.Engine.Audio.Paused);
    }

    [Fact]
    public void Game_over_after_completion_only_sets_its_flag_and_logs()
    {
        using var shell = new ShellHost();
        shell.Save(2, 2);
        shell.AddSdk();
        var rig = GameplayRig.Build(4).AddTo(shell);
        shell.Seconds(1);
        rig.Manager.LevelComplete();
        // Four seconds is long enough for the completion's own ad to appear, so it can't be
        // mistaken for one caused by the later game over.
        shell.Seconds(4);
        Assert.Equal(1, shell.AdsOfSequence2);
        // Clearing the log also brings the ad count back to zero, so the counts below cover just
        // what GameOver adds.
        shell.ClearLog();

        rig.Manager.GameOver();
        shell.Seconds(4);

        Assert.True(rig.Manager.isOver);
        Assert.Equal(1, shell.CountLogged("Game Over Fun"));
        Assert.DoesNotContain(shell.Log, l => l.StartsWith("Level Complete", StringComparison.Ordinal));
        Assert.False(rig.GameOver.ActiveSelf);
        Assert.True(rig.LevelComplete.ActiveSelf);
        Assert.Equal(0, shell.AdsOfSequence2);
        // Completing level 2 with 2 unlocked had already raised the value to 3, and the late game
        // over doesn't take that back.
        Assert.Equal(3, shell.Store.GetInt("levelUnlock", -1));
    }

    [Fact]
    public void Completion_after_game_over_only_sets_its_flag_logs_and_hides_the_markers()
    {
        using var shell = new ShellHost();
        shell.Save(2, 2);
        shell.AddSdk();
        var rig = GameplayRig.Build(4).AddTo(shell);
        shell.Seconds(1);
        rig.Manager.GameOver();
        shell.Seconds(4);
        Assert.Equal(1, shell.AdsOfSequence2);
        // Switched on by hand, because otherwise the check below couldn't tell whether the second
        // call hid the markers or they were hidden already.
        shell.Engine.Markers.DrawMarkers = true;
        shell.ClearLog();

        rig.Manager.LevelComplete();
        shell.Seconds(4);

        Assert.True(rig.Manager.isCompleted);
        Assert.False(shell.Engine.Markers.DrawMarkers);
        Assert.Equal(1, shell.CountLogged("Level Complete Fun"));
        // Log matching is on the whole line: "Level Complete Fun" was logged once, yet "Level
        // Complete" counts as absent. That second line belongs to the part of completion that an
        // earlier game over blocks.
        Assert.False(shell.Logged("Level Complete"));
        Assert.False(shell.Logged("Game Over Fun"));
        Assert.False(rig.LevelComplete.ActiveSelf);
        Assert.True(rig.GameOver.ActiveSelf);
        Assert.Equal(0, shell.AdsOfSequence2);
        // Still 2: a completion that comes after game over earns no unlock, even from the highest
        // unlocked level.
        Assert.Equal(2, shell.Store.GetInt("levelUnlock", -1));
    }

    [Fact]
    public void A_repeated_completion_hides_the_markers_again_and_does_nothing_else()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(4).AddTo(shell);
        shell.Frame();
        rig.Manager.LevelComplete();
        shell.Frames(2);
        shell.Engine.Markers.DrawMarkers = true;

        rig.Manager.LevelComplete();
        shell.Frames(2);

        Assert.False(shell.Engine.Markers.DrawMarkers);
        Assert.Equal(1, shell.CountLogged("Level Complete Fun"));
        Assert.Equal(1, shell.CountLogged("Level Complete"));
        // The first completion raised the unlock to 2. A second pass through the unlock step would
        // show up here as a higher number.
        Assert.Equal(2, shell.Store.GetInt("levelUnlock", -1));
    }

    [Fact]
    public void Game_over_shows_its_panel_and_leaves_speed_and_sound_alone()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(3).AddTo(shell);
        shell.Frame();

        rig.Manager.GameOver();
        shell.Frames(3);

        Assert.Equal(["Game Over Fun"], shell.Log.Where(l => l.Contains("Game Over", StringComparison.Ordinal)));
        Assert.True(rig.GameOver.ActiveSelf);
        Assert.False(rig.GamePlay.ActiveSelf);
        Assert.False(shell.Engine.Markers.DrawMarkers);
        Assert.False(shell.Engine.Audio.Paused);
        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Pausing_freezes_game_time_while_the_overlay_and_the_ad_run_on_real_time()
    {
        using var shell = new ShellHost();
        var sdk = shell.AddSdk();
        var rig = GameplayRig.Build(3).AddTo(shell);
        // Lets the opening fade from black finish first, as it uses the same overlay whose alpha
        // is measured below.
        shell.Seconds(1.5);
        var gameTime = shell.Engine.Clock.Time;

        rig.Manager.btn_pause();

        Assert.Equal(0f, shell.Engine.Clock.TimeScale);
        Assert.False(rig.GamePlay.ActiveSelf);
        Assert.True(rig.Pause.ActiveSelf);
        Assert.False(shell.Engine.Markers.DrawMarkers);
        // The overlay catches touches from the moment of the pause, before it has become visible.
        Assert.True(rig.Blackscreen.raycastTarget);
        Assert.Equal(0, shell.AdsOfSequence2);

        // Fade in over 0.25 s of real time, then the ad.
        shell.Seconds(0.2);
        Assert.Equal(0, shell.AdsOfSequence2);
        shell.Seconds(0.1);
        Assert.Equal(1f, rig.Blackscreen.color.a);
        Assert.Equal(1, shell.AdsOfSequence2);
        Assert.True(shell.Engine.Ads.IsFullScreenOpen);

        // 2 s later the overlay clears over 1 s and stops catching touches.
        shell.Seconds(2.9);
        // The overlay's time line from the pause is 0.25 s in, 2 s held and 1 s out, ending at
        // 3.25 s. This check falls at 3.2 s and the next at 3.3 s, on either side of the end.
        Assert.True(rig.Blackscreen.color.a > 0f);
        Assert.True(rig.Blackscreen.raycastTarget);
        shell.Seconds(0.1);
        Assert.Equal(0f, rig.Blackscreen.color.a);
        Assert.False(rig.Blackscreen.raycastTarget);

        // Exact equality holds because a time scale of 0 adds nothing to game time, although more
        // than three real seconds have passed.
        Assert.Equal(gameTime, shell.Engine.Clock.Time);
        Assert.True(sdk.IsActiveAndEnabled);
    }

    [Fact]
    public void Resuming_restores_play_and_shows_no_ad()
    {
        using var shell = new ShellHost();
        shell.AddSdk();
        var rig = GameplayRig.Build(3).AddTo(shell);
        shell.Seconds(1.5);
        rig.Manager.btn_pause();
        // Outlasts the 3.25 s of the pause overlay, so its ad is already counted before resuming.
        shell.Seconds(4);
        var ads = shell.AdsOfSequence2;

        rig.Manager.btn_resume();
        shell.Seconds(4);

        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
        Assert.True(rig.GamePlay.ActiveSelf);
        Assert.False(rig.Pause.ActiveSelf);
        Assert.True(shell.Engine.Markers.DrawMarkers);
        // The log isn't cleared here, so the total from the pause must stay unchanged.
        Assert.Equal(ads, shell.AdsOfSequence2);
        Assert.Equal(0f, rig.Blackscreen.color.a);
    }

    [Fact]
    public void Without_the_ad_sdk_pausing_leaves_the_overlay_clear()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(3).AddTo(shell);
        shell.Seconds(1.5);

        rig.Manager.btn_pause();
        shell.Seconds(1);

        Assert.True(rig.Pause.ActiveSelf);
        Assert.Equal(0f, rig.Blackscreen.color.a);
        // The overlay is neither dark nor catching touches a second after the pause, so the pause
        // panel beneath it stays usable when no ad can follow.
        Assert.False(rig.Blackscreen.raycastTarget);
    }

    [Fact]
    public void The_scene_opens_at_normal_speed_with_sound_and_fades_in_from_black()
    {
        using var shell = new ShellHost();
        shell.Save(3, 3);
        // Stopped time and paused sound imitate what a paused or completed level leaves behind.
        // The new scene has to undo both, or it would open frozen and silent.
        shell.Engine.Clock.TimeScale = 0f;
        shell.Engine.Audio.Paused = true;
        var sdk = shell.AddSdk();
        // Drops what adding the SDK logged, so the single "EMPTY" below comes from creating the
        // rig.
        shell.ClearLog();
        var rig = GameplayRig.Build(4).AddTo(shell);

        // On creation: ad sequence 1, native ad hidden.
        Assert.Equal(1, shell.CountLogged("EMPTY"));
        Assert.True(sdk.adMob.nativeExpressAdView!.IsHidden);
        shell.Frame();

        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
        Assert.False(shell.Engine.Audio.Paused);
        Assert.False(rig.PleaseWait.ActiveSelf);
        Assert.Equal("0%", rig.Manager.str.ToString());
        Assert.Contains(shell.Engine.Analytics.Recent(10), e => e.Name == "Level : 3");
        Assert.True(sdk.adMob.bannerView!.IsHidden);
        // The fade takes about a second: half way through the alpha lies strictly between clear
        // and black, and at about 1.05 s it is exactly 0.
        shell.Seconds(0.5);
        Assert.InRange(rig.Blackscreen.color.a, 0.01f, 0.99f);
        shell.Seconds(0.55);
        Assert.Equal(0f, rig.Blackscreen.color.a);
    }

    [Fact]
    public void Complete_after_a_delay_waits_that_long_in_game_time()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(3).AddTo(shell);
        shell.Frame();

        rig.Manager.LevelComplete(2f);
        // 1.9 s is just short of the 2 s delay, and the further 0.15 s passes it at 2.05 s.
        shell.Seconds(1.9);
        Assert.False(rig.Manager.isCompleted);
        shell.Seconds(0.15);
        Assert.True(rig.Manager.isCompleted);
    }

    [Fact]
    public void The_statement_panel_slides_in_and_out_and_a_new_slide_stops_the_old_one()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(3).AddTo(shell);
        shell.Frame();

        rig.Manager.ShowMissionStatement();
        shell.Seconds(0.75);
        // The upper limit shows the panel has left 500, the height that hiding returns it to. The
        // lower one leaves room for a swing past the resting height of -500.
        Assert.InRange(rig.Mission.anchoredPositionY, -600f, 499f);
        shell.Seconds(0.8);
        Assert.Equal(-500f, rig.Mission.anchoredPositionY, 3);

        rig.Manager.ShowMissionStatement();
        shell.Seconds(0.2);
        rig.Manager.HideMissioStatement();
        shell.Seconds(0.55);
        Assert.Equal(500f, rig.Mission.anchoredPositionY, 3);
        // Waits past the moment the interrupted slide would have ended. Had it survived, it would
        // have pulled the panel back towards -500.
        shell.Seconds(1.5);
        Assert.Equal(500f, rig.Mission.anchoredPositionY, 3);
        Assert.False(Tween.IsTweening(rig.Mission.Node));
    }

    [Fact]
    public void SetStatement_writes_the_statement_text()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(1).AddTo(shell);
        // No frame has run, so the text must be written by the call itself and not by a later
        // update.
        rig.Manager.SetStatement("Drive to the gate");
        Assert.Equal("Drive to the gate", rig.Statement.text);
    }
}
