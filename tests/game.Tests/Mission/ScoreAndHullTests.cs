/*
 * Checks the score popup and the wear of the hull. Score changes and hits are sent straight to the
 * director and take effect inside the call; frames are run for what follows later, such as hiding
 * the popup or freezing time. The hull tests also cover hits that come after the mission has
 * already been completed or failed, which still lower the health but must not start another
 * ending.
 */
namespace HarbourFerry.Game.Tests.Mission;

public class ScoreAndHullTests
{
    /// <summary>
    /// Zero gets a plus sign in the popup, while the total shows no plus at all.
    /// </summary>
    [Theory]
    [InlineData(25, "+25", "25")]
    [InlineData(50, "+50", "50")]
    [InlineData(0, "+0", "0")]
    [InlineData(-50, "-50", "-50")]
    public void A_score_change_adds_up_and_pops_up_with_its_sign(int amount, string popup, string total)
    {
        var m = MissionScene.Load(1);
        m.Director.ScoreManager(amount);

        Assert.Equal(amount, m.Director.gameplayScore);
        Assert.Equal(total, m.Score.Content);
        Assert.Equal(popup, m.Popup.Content);
        Assert.True(m.Popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_changes_0_3_s_apart_show_the_second_amount_and_hide_0_65_s_after_the_first()
    {
        var m = MissionScene.Load(1);
        m.Director.ScoreManager(25);
        m.Frames(15);
        m.Director.ScoreManager(-50);

        Assert.Equal("-50", m.Popup.Content);
        Assert.Equal("-25", m.Score.Content);

        // The first 15 frames and these 17 make 0.64 s, just under the limit; one more makes 0.66
        // s. The second change therefore does not restart the wait, and the last 30 frames show
        // that the popup stays hidden.
        m.Frames(17);
        Assert.True(m.Popup.SceneObject.ActiveSelf);
        m.Frames(1);
        Assert.False(m.Popup.SceneObject.ActiveSelf);
        m.Frames(30);
        Assert.False(m.Popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ten_hits_leave_zero_health_and_the_mission_running_the_eleventh_fails_it()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        // Each hit takes 10 from 100. Failure needs a value below zero, so exactly 0 still sails
        // on and the eleventh hit, at -10, ends the mission.
        for (int i = 0; i < 10; i++) m.Director.PlayerHealth();

        Assert.Equal(0, m.Director.playerHealth);
        Assert.Equal(0f, m.Health.Value);
        Assert.False(m.Director.gameOver);
        m.Frames(5);
        Assert.False(m.FailDialog.ActiveSelf);

        m.Director.PlayerHealth();

        Assert.Equal(-10, m.Director.playerHealth);
        Assert.True(m.Director.gameOver);
        Assert.Equal("Boat Damaged", m.Reason.Content);
        Assert.True(m.FailDialog.ActiveSelf);
        Assert.Equal(53, m.FramesUntil(() => m.Engine.Time.TimeScale == 0f));
    }

    [Fact]
    public void Hits_after_a_completed_mission_wear_the_hull_but_never_show_the_failure()
    {
        var m = MissionScene.Load(1);
        m.PlayAndPickUp(1);
        m.ArriveAtDestination();
        m.Director.Skip();
        m.Frames(1);
        Assert.True(m.Director.missionCompleted);

        // Twelve hits take the hull from 100 to -20, well past the point of failure. The 200
        // frames (4 s) then cover the completion dialog and the freeze.
        for (int i = 0; i < 12; i++) m.Director.PlayerHealth();
        m.Frames(200);

        Assert.Equal(-20, m.Director.playerHealth);
        Assert.False(m.Director.gameOver);
        Assert.Equal("", m.Reason.Content);
        Assert.False(m.FailDialog.ActiveSelf);
        Assert.True(m.CompleteDialog.ActiveSelf);
        Assert.Equal(0f, m.Engine.Time.TimeScale);
    }

    [Fact]
    public void Hits_after_a_failure_start_no_second_failure_and_keep_its_reason()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        // Less than one frame of time is left, so the next frame ends the mission by time up.
        m.Director.gameTime = 0.01f;
        m.Frames(1);
        Assert.Equal("Time Up", m.Reason.Content);
        // Set to zero so that the very next hit goes below it, which would fail a mission still in
        // progress.
        m.Director.playerHealth = 0;
        int running = m.Scene.Sequences.Count;

        m.Director.PlayerHealth();
        m.Director.PlayerHealth();

        // No frame runs between the two counts, so no sequence can end in between and hide a newly
        // started one.
        Assert.Equal(running, m.Scene.Sequences.Count);
        Assert.Equal("Time Up", m.Reason.Content);
        Assert.Equal(-20, m.Director.playerHealth);
        Assert.Equal(0f, m.Health.Value);
    }

    [Fact]
    public void A_second_wreck_after_boat_damaged_starts_no_second_sequence()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        m.Director.playerHealth = 0;
        // This hit takes the hull to -10 and starts the failure; the next one, at -20, must add no
        // sequence.
        m.Director.PlayerHealth();
        int running = m.Scene.Sequences.Count;

        m.Director.PlayerHealth();

        Assert.Equal(running, m.Scene.Sequences.Count);
        Assert.Equal(-20, m.Director.playerHealth);
    }
}
