/*
 * Reaches the pause, failure and level-complete dialogs of the real GamePlay scene, clicks their
 * buttons, and checks which scene follows, which level is stored and whether time runs again. Most
 * tests begin with Playing, which leaves a started mission, and then bring up a dialog by running
 * out the clock, sending the docks' messages, or using the pause button, the back key or a loss of
 * focus. Clicks go through InFrame so that they land inside a frame step. After a click that loads
 * a scene, objects fetched earlier belong to the old scene, while rig.Scene, rig.Director and
 * rig.Object look in the new one.
 */
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>Leaving the authored scene through the buttons of its pause, failure and level-complete dialogs.</summary>
public class DialogFlowTests
{
    /// <summary>
    /// The main menu runs first so that its control defaults are in the store. LevelCompleted gets
    /// level + 1, the value that completing the level before would have stored: for level 4 that is
    /// 5, as level 3 stores 3 + 2.
    /// </summary>
    static GamePlayRig Playing(int level)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Prefs.SetInt(PrefKeys.LevelCompleted, level + 1);
        rig.Load(level);
        rig.PressPlay();
        return rig;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Retry_from_the_failure_dialog_restarts_the_same_level_unfrozen(int level)
    {
        var rig = Playing(level);
        rig.FailByClock();
        var failed = rig.Scene;
        var dialog = rig.Object("Game Over");
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal(gameManager.TimeUp, rig.Director.reason!.Content);

        rig.InFrame(GamePlayRig.ButtonUnder(dialog, "Retry").Click);

        // Retry has to build a new scene; resetting the failed one in place would not pass.
        Assert.NotSame(failed, rig.Scene);
        Assert.Equal("GamePlay", rig.Scene.Name);
        // The time scale belongs to the engine and outlives the scene, so the zero set by the
        // failure would freeze the new scene if nobody restored it.
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(level, rig.Prefs.GetInt(PrefKeys.LevelNumber));
        Assert.False(rig.Director.shouldStart || rig.Director.gameOver, "the new scene waits for play again");
        Assert.False(rig.Object("Game Over").ActiveSelf);
        rig.PressPlay();
        // Levels count from 1 and the array from 0, so level 4 has its parking points at index 3.
        Assert.True(rig.Director.LevelWiseParkingPoints[level - 1]!.ActiveInHierarchy);
    }

    [Fact]
    public void Menu_from_the_failure_dialog_loads_the_main_menu_unfrozen()
    {
        var rig = Playing(1);
        rig.FailByClock();

        rig.InFrame(GamePlayRig.ButtonUnder(rig.Object("Game Over"), "Menu").Click);

        Assert.Equal("MainMenu", rig.Scene.Name);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData("Retry", "GamePlay")]
    [InlineData("Menu", "MainMenu")]
    public void The_pause_button_freezes_and_the_pause_dialog_leaves_unfrozen(string buttonName, string sceneName)
    {
        var rig = Playing(1);
        var pause = GamePlayRig.ButtonUnder(rig.Object("HUD"), "Pause Button");

        rig.InFrame(pause.Click);

        var dialog = rig.Object("Game Pause");
        Assert.True(dialog.ActiveInHierarchy);
        Assert.True(gameManager.isgamePause);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        float frozen = rig.Director.gameTime;
        rig.Frames(10);
        // Exact equality is right here: at time scale 0 the ten frames must take nothing at all
        // off the clock.
        Assert.Equal(frozen, rig.Director.gameTime);

        rig.InFrame(GamePlayRig.ButtonUnder(dialog, buttonName).Click);

        Assert.Equal(sceneName, rig.Scene.Name);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.LevelNumber));
        // Only the Retry row builds a new director. After the Menu row the static flag is left to
        // the next rig, whose constructor clears it.
        if (sceneName == "GamePlay") Assert.False(gameManager.isgamePause, "the new director clears the pause flag");
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that calls in a row count as
    /// separate presses. A call therefore takes 0.04 s of frame time.
    /// </summary>
    static void Press(GamePlayRig rig, Key key)
    {
        rig.Engine.Input.SetKey(key, true);
        rig.Frames(1);
        rig.Engine.Input.SetKey(key, false);
        rig.Frames(1);
    }

    [Fact]
    public void The_back_key_stops_the_clock_and_the_next_press_starts_it_again()
    {
        var rig = Playing(1);
        var dialog = rig.Object("Game Pause");

        Press(rig, Key.Escape);
        float shown = rig.Director.gameTime;
        rig.Seconds(1f);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal((0f, true), (rig.Engine.Time.TimeScale, gameManager.isgamePause));
        Assert.Equal(shown, rig.Director.gameTime);

        Press(rig, Key.Escape);
        Assert.False(dialog.ActiveSelf);
        Assert.True(rig.Object("HUD").ActiveInHierarchy);
        rig.Seconds(1f);
        // The clock counts down, so the difference is the time played since resuming: the 50
        // frames of the wait plus at most the two of the key press, about 1.04 s.
        Assert.InRange(shown - rig.Director.gameTime, 0.9f, 1.1f);

        Press(rig, Key.Escape);
        Assert.True(dialog.ActiveSelf, "the back key pauses on every visit, not only the first");
    }

    [Fact]
    public void Focus_loss_during_play_pauses_and_the_frozen_clock_loses_no_time()
    {
        var rig = Playing(1);
        rig.Engine.Input.Focused = false;
        rig.Frames(1);
        // Read after the frame that notices the loss of focus, so time taken off in that frame
        // does not count against the pause.
        float atLoss = rig.Director.gameTime;
        rig.Seconds(5f);

        Assert.Equal(atLoss, rig.Director.gameTime);
        Assert.True(rig.Object("Game Pause").ActiveInHierarchy);
        Assert.True(gameManager.isgamePause);
    }

    [Fact]
    public void Focus_loss_on_the_briefing_does_not_pause_a_level_that_has_not_started()
    {
        // Playing is not used because it presses play, and this test needs the mission not yet
        // started. One second is enough for the briefing to be up, as it shows after 0.5 s.
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        rig.Seconds(1f);
        rig.Engine.Input.Focused = false;
        rig.Frames(2);

        Assert.False(gameManager.isgamePause);
        Assert.False(rig.Object("Game Pause").ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Next_on_the_complete_dialog_stores_the_next_level_and_loads_Loading(int level)
    {
        var rig = Playing(level);
        rig.CompleteByMessages();
        var dialog = rig.Object("Level Completed");
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal(level + 2, rig.Prefs.GetInt(PrefKeys.LevelCompleted));

        rig.InFrame(GamePlayRig.ButtonUnder(dialog, "Next").Click);

        Assert.Equal("Loading", rig.Scene.Name);
        Assert.Equal(level + 1, rig.Prefs.GetInt(PrefKeys.LevelNumber));

        // The loading scene counts real time, so the frozen clock does not hold it up.
        HeadlessRunner.Run(rig.Engine, 500, GamePlayRig.Frame, () => rig.Scene.Name == "GamePlay");
        // The runner gives up after 500 frames, 10 s at 0.02 s each, so a loading scene that never
        // moves on fails here.
        Assert.Equal("GamePlay", rig.Scene.Name);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        rig.PressPlay();
        // Index level is the entry of the next level: after level 9, index 9 holds the points of
        // level 10.
        Assert.True(rig.Director.LevelWiseParkingPoints[level]!.ActiveInHierarchy);
    }

    [Fact]
    public void Skip_shows_during_the_unboarding_and_ends_it_at_once()
    {
        var rig = Playing(1);
        var manager = rig.Object(gameManager.ObjectName);
        var skip = rig.Object("Skip");
        Assert.False(skip.ActiveInHierarchy);
        // The messages follow the order of a real trip: the pickup, the unboarding, then the
        // destination. One Parking message is enough because level 1 has a single pickup.
        manager.SendMessage("Parking", 1);
        manager.SendMessage("UnboardingCivilians");
        manager.SendMessage("DestinationParking", 1);
        // Two frames are 0.04 s, far short of the 1.5 s the unboarding takes, so it is still under
        // way when Skip is checked.
        rig.Frames(2);
        Assert.True(skip.ActiveInHierarchy, "the skip button shows while the passengers disembark");
        Assert.True(rig.Director.unboardingCivils[0]!.ActiveInHierarchy);
        Assert.False(rig.Director.Civilians[0]!.ActiveInHierarchy);

        rig.InFrame(skip.GetComponent<Button>()!.Click);
        rig.Frames(1);

        Assert.True(rig.Director.missionCompleted, "Skip should not wait out the 1.5 s");
        Assert.False(skip.ActiveInHierarchy);
        rig.Seconds(1.1f);
        Assert.True(rig.Object("Level Completed").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Only_the_last_level_has_no_Next_button(int level, bool hasNext)
    {
        // The control modes are written straight to the store, so the main menu need not run. The
        // dialog is inspected as built, before any frame.
        var rig = new GamePlayRig().Modes(1, 0, 0);
        rig.Load(level);
        var dialog = rig.Object("Level Completed");

        // FindChild gives null for a missing child, where ButtonUnder would throw, so the absent
        // button can be tested for.
        Assert.Equal(hasNext, dialog.Transform.FindChild("Next") != null);
        Assert.NotNull(GamePlayRig.ButtonUnder(dialog, "Retry"));
        Assert.NotNull(GamePlayRig.ButtonUnder(dialog, "Menu"));
    }

    [Fact]
    public void The_last_level_completes_with_only_Retry_and_Menu_showing()
    {
        var rig = Playing(10);
        rig.CompleteByMessages();

        var dialog = rig.Object("Level Completed");
        var shown = dialog.GetComponentsInChildren<Button>().Select(b => b.SceneObject.Name).ToArray();

        // The comparison covers the order as well as the names, so a changed button order fails
        // too.
        Assert.Equal(new[] { "Retry", "Menu" }, shown);
        Assert.Equal(12, rig.Prefs.GetInt(PrefKeys.LevelCompleted));
        rig.InFrame(GamePlayRig.ButtonUnder(dialog, "Retry").Click);
        Assert.Equal(("GamePlay", 10, 1f), (rig.Scene.Name, rig.Prefs.GetInt(PrefKeys.LevelNumber), rig.Engine.Time.TimeScale));
    }

    [Theory]
    [InlineData(2, 12.3f)]
    [InlineData(5, 71.9f)]
    public void The_complete_dialog_shows_the_score_and_the_time_left_as_the_stopped_clock_shows_it(int level, float played)
    {
        var rig = Playing(level);
        rig.Seconds(played);
        float clock = rig.Director.gameTime;
        rig.CompleteByMessages();

        var dialog = rig.Object("Level Completed");
        Text Line(string name) => dialog.Transform.FindChild(name)!.SceneObject.GetComponent<Text>()!;
        var timeLeft = Line("Level Completed Time Left");
        Assert.True(timeLeft.SceneObject.ActiveInHierarchy);
        // Compared with the HUD clock's own characters, so both must format the time alike.
        Assert.Equal("Time left " + rig.Director.gamePlayTime!.Chars.ToString(), timeLeft.Content);
        var m = System.Text.RegularExpressions.Regex.Match(timeLeft.Content, @"^Time left (\d\d):(\d\d):(\d\d)$");
        Assert.True(m.Success, timeLeft.Content);
        // Turns the text back into seconds: 01:23:45 gives 60 + 23 + 0.45 = 83.45. The range below
        // lets the text be about one hundredth above the earlier reading, for rounding, or 0.05 s
        // under it, for the last frames before the clock stopped.
        float shown = int.Parse(m.Groups[1].Value) * 60 + int.Parse(m.Groups[2].Value) + int.Parse(m.Groups[3].Value) / 100f;
        // The clock stopped at the destination, a frame after the last reading here.
        Assert.InRange(clock - shown, -0.011f, 0.05f);
        Assert.EndsWith($"Score {rig.Director.gameplayScore}", Line("Level Completed Text").Content);
    }
}
