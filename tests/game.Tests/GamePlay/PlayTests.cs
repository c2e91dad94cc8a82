/*
 * Drives the authored scene from the briefing into the first seconds of play, and reads the
 * outcome from the director, the scene objects and the preferences. Each test builds its own rig
 * and stores the control mode, through AfterMainMenu or Modes, before Load, so the scene starts
 * with the preferences already in place. After loading, time moves only when a test runs frames or
 * seconds, which lets the tests look just before and just after a delay. PressPlay or the Enter
 * key then turns the waiting scene into a running level.
 */
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>From the briefing to a running mission in the authored scene.</summary>
public class PlayTests
{
    /// <summary>
    /// Compared letter for letter, so the spaces around the line breaks and the plural after "1"
    /// are part of the expected text. It is 68 characters long.
    /// </summary>
    const string LevelOneObjective = "You Have to Pick 1 Passengers \n \n and drop them at their destination";

    [Fact]
    public void The_briefing_shows_after_half_a_second_and_types_the_level_one_objective()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        var objective = rig.Object("Objective").GetComponent<Text>()!;

        // The delay is bracketed: at 0.4 s the panel must still be off, and at 0.6 s it must be on
        // with the typing under way.
        rig.Seconds(0.4f);
        Assert.False(rig.Object("Briefing").ActiveInHierarchy);
        rig.Seconds(0.2f);
        Assert.True(rig.Object("Briefing").ActiveInHierarchy);
        Assert.True(objective.Content.Length < LevelOneObjective.Length, "the objective is typed letter by letter, not shown at once");
        // The text typed so far is the expected prefix and the full objective is the string
        // searched, so a wrong letter fails even while the line is unfinished.
        Assert.StartsWith(objective.Content, LevelOneObjective);

        // A 0.03 s pause resumes on the next whole frame, so each letter takes two 0.02 s frames.
        rig.Frames(LevelOneObjective.Length * 2 + 10);

        // 68 letters at two frames each need 136 frames; the 10 extra leave room for the start.
        Assert.Equal(LevelOneObjective, objective.Content);
        Assert.Same(objective, rig.Director.hintText);
    }

    [Fact]
    public void Play_on_a_fresh_store_starts_level_one_in_button_mode()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        // Checked before Load, so a wrong control group further down can't be blamed on the stored
        // mode.
        Assert.Equal((1, 0, 0), (rig.Prefs.GetInt(PrefKeys.Button), rig.Prefs.GetInt(PrefKeys.Steering), rig.Prefs.GetInt(PrefKeys.Tilt)));
        rig.Load(1);

        rig.PressPlay();

        var d = rig.Director;
        Assert.True(d.shouldStart);
        Assert.False(rig.Object("Briefing").ActiveSelf);
        Assert.True(d.LevelWiseParkingPoints[0]!.ActiveInHierarchy);
        Assert.True(d.Civilians[0]!.ActiveInHierarchy);
        Assert.False(d.unboardingCivils[0]!.ActiveInHierarchy, "the arriving passengers wait for the destination");
        // Index 0 belongs to level 1, so the loop starts at level 2's groups and ends at index
        // LastLevel - 1.
        for (int i = 1; i < LevelTable.LastLevel; i++)
            Assert.False(d.LevelWiseParkingPoints[i]!.ActiveInHierarchy || d.Civilians[i]!.ActiveInHierarchy, $"level {i + 1}'s groups should stay off");
        Assert.True(rig.Object("HUD").ActiveInHierarchy);
        Assert.True(rig.Object("boatControls").ActiveInHierarchy);
        Assert.True(rig.Object("button").ActiveInHierarchy);
        Assert.False(rig.Object("Steering").ActiveInHierarchy);
        Assert.Equal((1, 1), (d.pickupParking, d.finalParking));
        // The HUD shows the sum of both counts: 1 pickup and 1 destination make "2".
        Assert.Equal("2", d.TotalParkings!.Content);
        // The docks, switched on now, find the sound objects by tag.
        var dock = d.LevelWiseParkingPoints[0]!.GetComponentInChildren<DockPoints>()!;
        Assert.Same(rig.Scene.FindWithTag("ParkingSound"), dock.Parkingsound);
        Assert.Same(rig.Scene.FindWithTag("Beautiful"), d.LevelWiseParkingPoints[0]!.GetComponentInChildren<FinalPoint>()!.LevelCompSound);
        Assert.DoesNotContain(rig.Engine.RecentLog, line => line.Contains("found no director"));
    }

    /// <summary>
    /// The first three values are the stored button, steering and tilt preferences. Tilt has no
    /// group on screen, so its row expects both others hidden while the HUD still shows.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true, false)]
    [InlineData(0, 1, 0, false, true)]
    [InlineData(0, 0, 1, false, false)]
    public void Play_shows_the_control_group_of_the_stored_mode(int button, int steering, int tilt, bool buttons, bool wheel)
    {
        var rig = new GamePlayRig().Modes(button, steering, tilt);
        rig.Load(1);

        rig.PressPlay();

        Assert.Equal(buttons, rig.Object("button").ActiveInHierarchy);
        Assert.Equal(wheel, rig.Object("Steering").ActiveInHierarchy);
        Assert.True(rig.Object("HUD").ActiveInHierarchy);
    }

    [Fact]
    public void The_clock_counts_down_from_the_level_time()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        rig.PressPlay();
        var d = rig.Director;
        float before = d.gameTime;

        rig.Seconds(2.5f);

        Assert.InRange(before, 199.9f, 200f);
        Assert.Equal(before - 2.5f, d.gameTime, 0.05f);
        // 200 s less 2.5 s leaves 197.5 s, which is 3 min 17 s; the part after the second colon
        // changes too fast to pin down.
        Assert.StartsWith("03:17:", d.gamePlayTime!.Content);
        Assert.False(d.gameOver);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(0)]
    public void A_level_outside_the_table_plays_with_no_groups_and_the_scene_clock(int level)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(level);

        rig.PressPlay();
        rig.Seconds(1f);

        var d = rig.Director;
        Assert.True(d.shouldStart);
        Assert.All(d.LevelWiseParkingPoints.Concat(d.Civilians), g => Assert.False(g!.ActiveInHierarchy));
        // With no table row to set the time, the bounds are wide: they only show that the scene's
        // own clock is running down from about 200 s.
        Assert.InRange(d.gameTime, 190f, 199.5f);
        Assert.False(d.gameOver);
        Assert.True(rig.Object("button").ActiveInHierarchy);
    }

    [Fact]
    public void Enter_on_the_briefing_starts_the_level_and_dialogs_take_the_arrow_keys_only_while_up()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        // 0.2 s is short of the briefing's 0.5 s delay, so this key press must be ignored and must
        // not be remembered for later.
        rig.Seconds(0.2f);
        rig.Engine.Input.SetKey(Key.Enter, true);
        rig.Frames(1);
        rig.Engine.Input.SetKey(Key.Enter, false);
        Assert.False(rig.Director.shouldStart); // the briefing is not up yet

        rig.Seconds(0.5f);
        rig.Engine.Input.SetKey(Key.Enter, true);
        rig.Frames(1);
        rig.Engine.Input.SetKey(Key.Enter, false);
        // The start is read one frame after the key is released, which gives the press time to
        // take effect.
        rig.Frames(1);
        Assert.True(rig.Director.shouldStart);
        Assert.False(rig.Scene.Canvas.KeyboardNavigation);

        rig.Object("Dialogs").GetComponent<HarbourFerry.Game.Frontend.menuManager>()!.LoadDialogBox(0);
        rig.Frames(1);
        Assert.True(rig.Scene.Canvas.KeyboardNavigation);
    }
}
