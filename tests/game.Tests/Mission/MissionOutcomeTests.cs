/*
 * Checks how a mission ends: completed, failed on arrival, or neither. Each test loads a scene
 * through MissionScene, starts play, reports pickups or the arrival as its case needs, and then
 * runs frames, because the director judges completion and a missed objective in its frame step,
 * not inside the calls that report them. Durations are counted in frames of 0.02 s, so 1.5 s is 75
 * frames. Where two neighbouring counts are accepted, float rounding may move the end of a wait by
 * one frame.
 */
using HarbourFerry.Game.Mission;

namespace HarbourFerry.Game.Tests.Mission;

public class MissionOutcomeTests
{
    [Fact]
    public void Arrival_freezes_the_clock_and_swaps_passengers_cameras_and_controls()
    {
        // Steering mode is stored so that the wheel is on during play and its hiding on arrival
        // can be seen.
        var m = MissionScene.Load(2, steering: 1, button: 0);
        m.PlayAndPickUp(2);
        m.Frames(10);
        Assert.True(m.SteeringWheel.ActiveSelf);

        m.ArriveAtDestination();
        // Read after the arrival and compared 20 frames (0.4 s) later, so a clock that still ran
        // would differ.
        float left = m.Director.gameTime;
        m.Frames(20);

        Assert.True(m.Director.stopTimer);
        Assert.True(m.Director.destinationParking);
        Assert.Equal(left, m.Director.gameTime);
        // Level 2 owns index 1 of the group arrays.
        Assert.False(m.Waiting[1].ActiveSelf);
        Assert.True(m.Leaving[1].ActiveSelf);
        Assert.False(m.BoatControl.ActiveSelf);
        Assert.True(m.BoatControls.ActiveSelf);
        Assert.False(m.Hud.ActiveSelf);
        Assert.True(m.FollowCam.ActiveSelf);
        Assert.False(m.MainCam.ActiveSelf);
        Assert.False(m.SteeringWheel.ActiveSelf);
        // Level 2 has 2 pickups and 1 final stop, so 3 - 2 - 1 leaves 0.
        Assert.Equal("0", m.Stops.Content);
    }

    [Fact]
    public void With_every_pickup_made_the_mission_completes_1_5_s_after_arrival_then_shows_and_freezes()
    {
        var m = MissionScene.Load(1);
        m.PlayAndPickUp(1);
        m.Frames(5);
        m.ArriveAtDestination();

        int toComplete = m.FramesUntil(() => m.Director.missionCompleted);
        // The wait ends in frame 75 or 76 (1.5 s); the rule sees it in the next frame step.
        Assert.InRange(toComplete, 76, 77);
        Assert.False(m.Director.gameOver);
        Assert.False(m.CompleteDialog.ActiveSelf);

        // Each FramesUntil counts from where the previous one stopped: the dialog comes about 1 s
        // after completion and the freeze about 2 s after the dialog, roughly 4.5 s after arrival
        // in all.
        int toDialog = m.FramesUntil(() => m.CompleteDialog.ActiveSelf);
        Assert.InRange(toDialog, 50, 51);
        Assert.True(MissionScene.AllActive(m.CompleteDialog));
        Assert.Equal(1f, m.Engine.Time.TimeScale);

        int toFreeze = m.FramesUntil(() => m.Engine.Time.TimeScale == 0f);
        Assert.InRange(toFreeze, 100, 101);
        Assert.False(m.FailDialog.ActiveSelf);
    }

    /// <summary>
    /// Three frames are far short of the 75 that unboarding takes, so completion in the next frame
    /// is the work of Skip. The stored count then goes from the default 2 to 3.
    /// </summary>
    [Fact]
    public void Skip_completes_the_mission_in_the_next_frame()
    {
        var m = MissionScene.Load(1);
        m.PlayAndPickUp(1);
        m.Frames(5);
        m.ArriveAtDestination();
        m.Frames(3);
        Assert.False(m.Director.missionCompleted);

        m.Director.Skip();
        m.Frames(1);

        Assert.True(m.Director.missionCompleted);
        Assert.Equal(3, m.Prefs.GetInt(PrefKeys.LevelCompleted));
    }

    /// <summary>
    /// The count rises by one when it equals the level plus one: level 2 with 3 stored gives 4,
    /// while level 3 with 6 stored is a replay and stays at 6.
    /// </summary>
    [Theory]
    // Level completed, "Level Completed" before, after.
    [InlineData(1, 2, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(2, 3, 4)]
    [InlineData(2, 4, 4)]
    [InlineData(3, 6, 6)]
    [InlineData(9, 10, 11)]
    [InlineData(10, 11, 12)]
    public void Completion_unlocks_the_next_level_only_after_the_highest_unlocked_one(int level, int before, int after)
    {
        var m = MissionScene.Load(level, levelCompleted: before);
        m.Director.LetsPlay();
        // The target is read after LetsPlay because that call fills it from the level table.
        for (int i = 0; i < m.Director.pickupParking; i++) m.Director.Parking(1);
        m.ArriveAtDestination();
        m.Director.Skip();
        m.Frames(1);
        Assert.True(m.Director.missionCompleted);

        // These 4 s run past both the dialog and the freeze, so a later change to either key would
        // show.
        m.Frames(200);

        Assert.Equal(after, m.Prefs.GetInt(PrefKeys.LevelCompleted));
        Assert.Equal(level, m.Prefs.GetInt(PrefKeys.LevelNumber));
    }

    [Fact]
    public void Arriving_with_a_pickup_missing_fails_at_once_with_objective_not_achieved()
    {
        var m = MissionScene.Load(2);
        m.PlayAndPickUp(1);
        m.Frames(5);
        m.ArriveAtDestination();
        Assert.True(m.FollowCam.ActiveSelf);

        m.Frames(1);

        Assert.True(m.Director.gameOver);
        Assert.Equal("Objective not Achieved", m.Reason.Content);
        Assert.True(m.FailDialog.ActiveSelf);
        Assert.True(MissionScene.AllActive(m.FailDialog));

        // Time stops 53 frames (1.06 s) after the failure and 54 after arrival, short of the 75
        // that unboarding needs.
        int toFreeze = m.FramesUntil(() => m.Engine.Time.TimeScale == 0f);
        Assert.Equal(53, toFreeze);
        // Frozen before the unboarding wait could finish.
        Assert.False(m.Director.unBoardingDone);
        Assert.False(m.Director.missionCompleted);
        Assert.Equal(2, m.Prefs.GetInt(PrefKeys.LevelCompleted));
    }

    /// <summary>
    /// Level 1 needs one pickup and gets two, so the count has to match exactly; passing it is not
    /// enough. Skip takes away the unboarding wait, which leaves the count as the obstacle.
    /// </summary>
    [Fact]
    public void An_extra_pickup_can_never_complete_the_mission()
    {
        var m = MissionScene.Load(1);
        m.PlayAndPickUp(2);
        m.Frames(5);
        m.ArriveAtDestination();
        m.Director.Skip();
        m.Frames(1);

        Assert.False(m.Director.missionCompleted);
        Assert.True(m.Director.gameOver);
        Assert.Equal("Objective not Achieved", m.Reason.Content);
        Assert.Equal(2, m.Prefs.GetInt(PrefKeys.LevelCompleted));
    }

    /// <summary>
    /// The pickup target is met, yet without a reported destination neither completion nor a missed
    /// objective is declared.
    /// </summary>
    [Fact]
    public void Skip_before_the_destination_completes_nothing()
    {
        var m = MissionScene.Load(1);
        m.PlayAndPickUp(1);
        m.Director.Skip();
        m.Frames(20);

        Assert.False(m.Director.missionCompleted);
        Assert.False(m.Director.gameOver);
    }

    [Fact]
    public void A_completed_mission_whose_clock_still_runs_never_turns_into_time_up()
    {
        // A scene whose targets need no stop completes on Skip without the unboarding freezing the clock.
        var m = MissionScene.Load(11, levelCompleted: 12, extra: (_, s) => s.Director.gameTime = 0.5f);
        m.Director.LetsPlay();
        m.Director.Skip();
        m.Frames(1);
        Assert.True(m.Director.missionCompleted);

        // The 0.5 s clock runs out after about 25 of these frames, and the completion dialog is
        // due after about 50, so both have happened by the end.
        m.Frames(100);

        Assert.True(m.Director.gameTime <= 0f);
        Assert.False(m.Director.gameOver);
        Assert.Equal("", m.Reason.Content);
        Assert.False(m.FailDialog.ActiveSelf);
        Assert.True(m.CompleteDialog.ActiveSelf);
    }

    [Fact]
    public void Parkings_count_down_the_stops_left()
    {
        var m = MissionScene.Load(3);
        m.Director.LetsPlay();
        Assert.Equal("4", m.Stops.Content);

        m.Director.Parking(1);
        m.Director.Parking(1);
        Assert.Equal("2", m.Stops.Content);
        Assert.Equal(2, m.Director.parkingCounter);

        m.Director.DestinationParking(1);
        Assert.Equal("1", m.Stops.Content);
        Assert.Equal(1, m.Director.lastPointParking);
    }

    /// <summary>
    /// The 100 s clock is far longer than the 1.5 s unboarding wait, so time up cannot cut in.
    /// Level 11 has no group to swap, but the wait and the camera change still have to happen.
    /// </summary>
    [Fact]
    public void Unboarding_on_a_level_outside_the_table_swaps_no_group_and_still_ends()
    {
        var m = MissionScene.Load(11, extra: (_, s) => { s.Director.gameTime = 100f; s.Director.finalParking = 1; });
        m.Director.LetsPlay();
        m.Director.UnboardingCivilians();

        int frames = m.FramesUntil(() => m.Director.unBoardingDone);

        Assert.InRange(frames, 75, 76);
        Assert.All(m.Leaving, g => Assert.False(g.ActiveSelf));
        Assert.True(m.FollowCam.ActiveSelf);
    }
}
