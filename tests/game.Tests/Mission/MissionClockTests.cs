/*
 * Tests the mission countdown: its text, its ticking, the time-up outcome and the ways a pause
 * holds it. Most tests start play, set the director's gameTime directly and run frames of 0.02 s,
 * then read the clock text or the director's flags. The pause flag is static and outlives a scene,
 * so tests that set it also set it back.
 */
using HarbourFerry.Game.Mission;

namespace HarbourFerry.Game.Tests.Mission;

public class MissionClockTests
{
    [Fact]
    public void Half_a_second_into_level_one_the_clock_shows_3_minutes_19_seconds()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        // Before the first frame the text is the plain number of seconds. After 25 frames 199.5 s
        // are left, which is 3 minutes, 19 seconds and 50 hundredths.
        Assert.Equal("200", m.Clock.Content);

        m.Frames(25);

        Assert.Equal(3f, m.Director.minutes);
        Assert.Equal(19f, m.Director.seconds);
        Assert.Equal("03:19:50", m.Clock.Content);
    }

    [Theory]
    // Time left before a 0.02 s frame, the text after it: minutes, seconds and the hundredths of the time left.
    [InlineData(75.545f, "01:15:52")]
    [InlineData(60.425f, "01:00:40")]
    [InlineData(59.995f, "00:59:97")]
    [InlineData(125.015f, "02:04:99")]
    [InlineData(10.035f, "00:10:01")]
    [InlineData(0.525f, "00:00:50")]
    [InlineData(6000.525f, "100:00:50")]
    public void One_tick_writes_minutes_seconds_and_the_hundredths_of_the_time_left(float left, string expected)
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        m.Director.gameTime = left;
        // An arbitrary old value that must not affect the text. The hundredths come from the time
        // left and are cut, not rounded: 59.995 - 0.02 = 59.975 shows 97. Minutes do not wrap into
        // hours, so 6000.505 s reads 100:00:50.
        m.Director.miliseconds = 37f;

        m.Frames(1);

        Assert.Equal(expected, m.Clock.Content);
    }

    [Theory]
    [InlineData(3f, 19f, 50f)]
    [InlineData(0f, 0f, 99.5f)]
    [InlineData(0f, 59f, 0.49f)]
    [InlineData(100f, 0f, 2.5f)]
    [InlineData(-1f, -0f, 12.4f)]
    [InlineData(1e12f, 3f, 4f)]
    public void The_clock_written_into_a_buffer_reads_exactly_as_the_formatted_string(float minutes, float seconds, float hundredths)
    {
        // The string version is the reference. The cases pick values where the two could drift
        // apart: halves that need rounding, negative zero and very large minutes.
        var expected = gameManager.FormatClock(minutes, seconds, hundredths);
        Assert.Equal(expected, gameManager.FormatClock(minutes, seconds, hundredths, new char[32]).ToString());
        // A buffer too small for the digits still gives the right text.
        Assert.Equal(expected, gameManager.FormatClock(minutes, seconds, hundredths, new char[4]).ToString());
    }

    [Fact]
    public void The_whole_display_counts_down_frame_by_frame()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        m.Director.gameTime = 62.3f;
        // Starts above any possible reading so that the first frame passes the comparison.
        int last = int.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            m.Frames(1);
            var parts = m.Clock.Content.Split(':').Select(int.Parse).ToArray();
            // Turns the text back into hundredths, so 01:01:50 becomes 61 * 100 + 50 = 6150. The
            // run goes from 62.3 s to about 58.3 s and so crosses a minute boundary.
            int hundredths = (parts[0] * 60 + parts[1]) * 100 + parts[2];
            Assert.True(hundredths < last, $"frame {i}: {m.Clock.Content} does not count down from the frame before");
            Assert.InRange(parts[2], 0, 99);
            // The tolerance covers the cut fraction, which is under one hundredth, plus float
            // error.
            Assert.Equal(m.Director.gameTime * 100f, hundredths, 1.5f);
            last = hundredths;
        }
    }

    [Fact]
    public void Time_up_fires_in_the_frame_the_clock_crosses_zero_and_freezes_1_05_s_later()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        m.Director.gameTime = 0.05f;

        // Two frames leave about 0.01 s, and the third crosses zero.
        m.Frames(2);
        Assert.False(m.Director.gameOver);
        Assert.NotEqual("00:00:00", m.Clock.Content);

        m.Frames(1);
        Assert.True(m.Director.gameOver);
        Assert.Equal("00:00:00", m.Clock.Content);
        Assert.Equal("Time Up", m.Reason.Content);
        Assert.True(m.FailDialog.ActiveSelf);
        Assert.False(m.Hud.ActiveSelf);
        Assert.Equal(1f, m.Engine.Time.TimeScale);

        // 52 frames are 1.04 s and the next makes 1.06 s, so time freezes on the frame that passes
        // 1.05 s. Until then it runs at full scale behind the dialog.
        m.Frames(52);
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        m.Frames(1);
        Assert.Equal(0f, m.Engine.Time.TimeScale);
    }

    [Fact]
    public void After_time_up_the_clock_stops_and_no_second_outcome_starts()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        m.Director.gameTime = 0.01f;
        m.Frames(1);
        float frozen = m.Director.gameTime;
        // Arriving after time is up must not replace the failure with a completed mission.
        m.ArriveAtDestination();
        m.Frames(10);

        Assert.Equal(frozen, m.Director.gameTime);
        Assert.Equal("Time Up", m.Reason.Content);
        Assert.False(m.Director.missionCompleted);
        Assert.False(m.CompleteDialog.ActiveSelf);
    }

    [Fact]
    public void The_pause_flag_freezes_the_clock_even_while_time_runs()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        m.Frames(10);
        string shown = m.Clock.Content;
        float left = m.Director.gameTime;

        // Only the flag is set here and the time scale stays at 1, so the clock must be obeying
        // the flag itself.
        gameManager.isgamePause = true;
        m.Frames(50);
        Assert.Equal(left, m.Director.gameTime);
        Assert.Equal(shown, m.Clock.Content);

        gameManager.isgamePause = false;
        m.Frames(1);
        Assert.True(m.Director.gameTime < left);
    }

    [Fact]
    public void A_pause_that_also_freezes_time_keeps_the_clock_and_stalls_the_unboarding_wait()
    {
        var m = MissionScene.Load(1);
        m.PlayAndPickUp(1);
        m.Frames(5);
        m.ArriveAtDestination();
        gameManager.isgamePause = true;
        m.Engine.Time.TimeScale = 0f;
        string shown = m.Clock.Content;

        // At normal speed this would be 4 s, well beyond the wait before completion, but with a
        // time scale of 0 that wait makes no progress.
        m.Frames(200);

        Assert.Equal(shown, m.Clock.Content);
        Assert.False(m.Director.unBoardingDone);
        Assert.False(m.Director.missionCompleted);
        gameManager.isgamePause = false;
    }
}
