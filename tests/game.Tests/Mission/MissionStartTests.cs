/*
 * Checks what happens when the scene is created and when play is pressed: targets and clock for
 * the level, visible groups, controls, adverts and sound. Most cases set the stored keys through
 * MissionScene.Load, call LetsPlay and look at the director and the scene objects at once, since
 * play takes effect inside the call. Frames are run where a delay or a per-frame query is the
 * subject. Levels without a table row take their targets from the scene, which the tests set
 * through the extra callback.
 */
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

public class MissionStartTests
{
    /// <summary>
    /// The columns are level, pickups, final stops, seconds and clock text. The text is listed
    /// apart from the number to pin its format: whole seconds show no decimals.
    /// </summary>
    public static TheoryData<int, int, int, float, string> Levels => new()
    {
        { 1, 1, 1, 200f, "200" },
        { 2, 2, 1, 360f, "360" },
        { 3, 3, 1, 360f, "360" },
        { 4, 3, 1, 400f, "400" },
        { 5, 4, 1, 420f, "420" },
        { 6, 5, 1, 500f, "500" },
        { 7, 5, 1, 500f, "500" },
        { 8, 5, 1, 560f, "560" },
        { 9, 5, 1, 560f, "560" },
        { 10, 5, 1, 560f, "560" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Play_applies_the_row_of_the_level_and_switches_on_only_its_groups(int level, int pickups, int finals, float seconds, string clock)
    {
        var m = MissionScene.Load(level);
        m.Director.LetsPlay();

        Assert.Equal(pickups, m.Director.pickupParking);
        Assert.Equal(finals, m.Director.finalParking);
        Assert.Equal(seconds, m.Director.gameTime);
        Assert.Equal(clock, m.Clock.Content);
        Assert.Equal(pickups + finals, m.Director.totalParkings);
        Assert.Equal((pickups + finals).ToString(), m.Stops.Content);
        // The index is one below the level, so level 3 may switch on index 2 and nothing else. The
        // leaving groups stay off because they belong to the arrival.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(i == level - 1, m.DockGroups[i].ActiveSelf);
            Assert.Equal(i == level - 1, m.Waiting[i].ActiveSelf);
            Assert.False(m.Leaving[i].ActiveSelf);
        }
    }

    /// <summary>
    /// Covers both neighbours of the range 1 to 10 and a negative level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void A_level_outside_the_table_keeps_the_scene_targets_and_switches_on_no_group(int level)
    {
        // With no row to apply, these values must survive LetsPlay: the clock shows 45.5 and the
        // stops show 2 + 1 = 3.
        var m = MissionScene.Load(level, extra: (_, s) =>
        {
            s.Director.gameTime = 45.5f;
            s.Director.pickupParking = 2;
            s.Director.finalParking = 1;
        });
        m.Director.LetsPlay();

        Assert.Equal(2, m.Director.pickupParking);
        Assert.Equal(1, m.Director.finalParking);
        Assert.Equal("45.5", m.Clock.Content);
        Assert.Equal("3", m.Stops.Content);
        Assert.All(m.DockGroups, g => Assert.False(g.ActiveSelf));
        Assert.All(m.Waiting, g => Assert.False(g.ActiveSelf));
        Assert.Contains(m.Engine.RecentLog, l => l.Contains($"Level Number {level}"));
    }

    [Fact]
    public void A_level_outside_the_table_ends_by_time_up_from_the_scene_clock()
    {
        var m = MissionScene.Load(11, extra: (_, s) => s.Director.gameTime = 1f);
        m.Director.LetsPlay();
        int frames = m.FramesUntil(() => m.Director.gameOver);

        // One second is 50 frames of 0.02 s, with one more allowed for float rounding.
        Assert.InRange(frames, 50, 51);
        Assert.Equal("Time Up", m.Reason.Content);
    }

    [Fact]
    public void Play_hides_the_briefing_and_shows_ship_hud_and_controls()
    {
        var m = MissionScene.Load(1);
        // Switched on by hand because the panel would otherwise appear half a second into the
        // scene, and no frame is run here.
        m.HintPanel.SetActive(true);
        Assert.False(m.Director.shouldStart);

        m.Director.LetsPlay();

        Assert.True(m.Director.shouldStart);
        Assert.False(m.HintPanel.ActiveSelf);
        Assert.True(m.BoatControl.ActiveSelf);
        Assert.True(m.BoatControls.ActiveSelf);
        Assert.True(m.Hud.ActiveSelf);
        Assert.True(m.Player.ActiveSelf);
    }

    /// <summary>
    /// Columns are button, steering, tilt, then whether the wheel and the buttons show. With both
    /// button and steering at 1 the wheel wins. Tilt shows neither group, and a button value of 2
    /// does not count as on.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, false, true)]
    [InlineData(0, 1, 0, true, false)]
    [InlineData(0, 0, 1, false, false)]
    [InlineData(1, 1, 0, true, false)]
    [InlineData(0, 0, 0, false, false)]
    [InlineData(2, 0, 0, false, false)]
    public void Play_shows_the_control_group_of_the_stored_mode(int button, int steering, int tilt, bool wheelShown, bool buttonsShown)
    {
        var m = MissionScene.Load(1, button: button, steering: steering, tilt: tilt);
        m.Director.LetsPlay();

        Assert.Equal(wheelShown, m.SteeringWheel.ActiveSelf);
        Assert.Equal(buttonsShown, m.Buttons.ActiveSelf);
    }

    [Fact]
    public void The_briefing_panel_shows_half_a_second_after_the_scene_starts()
    {
        var m = MissionScene.Load(1);
        // 24 frames are 0.48 s and two more make 0.52 s, so the checks sit on both sides of 0.5 s
        // without depending on float rounding.
        m.Frames(24);
        Assert.False(m.HintPanel.ActiveSelf);
        m.Frames(2);
        Assert.True(m.HintPanel.ActiveSelf);
    }

    [Fact]
    public void Creation_resets_the_class_wide_pause_flag_the_health_and_the_time_scale()
    {
        // The flag is static and outlives a scene, so creating a director has to clear it;
        // otherwise a mission left while paused would start the next one paused.
        gameManager.isgamePause = true;
        var engineBefore = MissionScene.Load(1);
        engineBefore.Engine.Time.TimeScale = 0f;
        // The reload builds a second director in the same engine, whose time scale was left at 0.
        // It must be put back to 1, or the new mission would stand still.
        engineBefore.Engine.LoadSceneNow("GamePlay");

        Assert.False(gameManager.isgamePause);
        Assert.Equal(1f, engineBefore.Engine.Time.TimeScale);
        Assert.Equal(100, engineBefore.Director.playerHealth);
        Assert.False(engineBefore.Director.gameOver);
    }

    [Fact]
    public void Creation_initialises_the_video_adverts_with_the_build_identifier_in_live_mode()
    {
        var m = MissionScene.Load(1);
        // Comparing the whole list also checks that initialisation happened exactly once.
        Assert.Equal([(AdvertSettings.GameId, false)], m.Adverts.Initialized);
    }

    [Fact]
    public void Play_shows_a_video_advert_once_it_is_ready_asking_once_a_frame_even_when_frozen()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        // LetsPlay asks once itself, before any frame has run.
        Assert.Equal(1, m.Adverts.ReadyQueries);

        m.Engine.Time.TimeScale = 0f;
        m.Frames(3);
        // One query from play plus one for each of the 3 frames makes 4. The wait goes by frames
        // and not by game time, so a time scale of 0 does not stop it.
        Assert.Equal(4, m.Adverts.ReadyQueries);
        Assert.Equal(0, m.Adverts.Shows);

        m.Adverts.Ready = true;
        m.Frames(3);
        Assert.Equal(1, m.Adverts.Shows);
        // The first of these three frames asks, gets a yes and shows the advert; the other two ask
        // nothing, so the count goes from 4 to 5.
        Assert.Equal(5, m.Adverts.ReadyQueries);
    }

    [Fact]
    public void With_sound_on_play_clicks_through_the_director_source()
    {
        var m = MissionScene.Load(1, sound: 1);
        // Fetched before play to show that creating the director with sound on already gave it a
        // source.
        var source = m.Director.GetComponent<AudioSource>();
        Assert.NotNull(source);

        m.Director.LetsPlay();

        Assert.Same(m.Click, source!.Clip);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void With_sound_off_the_director_has_no_source_and_play_makes_no_sound()
    {
        var m = MissionScene.Load(1, sound: 0);
        m.Director.LetsPlay();
        m.Director.PlaymoveSound();

        Assert.Null(m.Director.GetComponent<AudioSource>());
        // Searches the whole scene, so a sound sent through the ship's source would be caught as
        // well.
        Assert.DoesNotContain(m.Scene.AllComponents, c => c is AudioSource { PlayCount: > 0 });
    }

    [Fact]
    public void The_move_sound_plays_through_the_director_source()
    {
        var m = MissionScene.Load(1);
        m.Director.PlaymoveSound();
        var source = m.Director.GetComponent<AudioSource>()!;
        Assert.Same(m.Move, source.Clip);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The tag comparison is case-sensitive: "male" and "FEMALE" add to neither count, and unknown
    /// or empty tags are ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Male", "Male" }, 2, 0)]
    [InlineData(new[] { "Female", "Male" }, 1, 1)]
    [InlineData(new[] { "male", "FEMALE", "Player", "" }, 0, 0)]
    public void Seated_passengers_are_counted_by_their_exact_tag(string[] tags, int males, int females)
    {
        var m = MissionScene.Load(1);
        foreach (var t in tags) m.Director.CivilianStatus(t);
        Assert.Equal(males, m.Director.maleCount);
        Assert.Equal(females, m.Director.femaleCount);
    }

    /// <summary>
    /// The clock stands at 0 for 2 s without a time up, because the rules wait for LetsPlay. The
    /// 200 s of level 1 are not applied until then either.
    /// </summary>
    [Fact]
    public void Before_play_no_rule_runs_and_the_clock_keeps_the_scene_text()
    {
        var m = MissionScene.Load(1, extra: (_, s) => s.Clock.Content = "--:--");
        m.Frames(100);

        Assert.Equal("--:--", m.Clock.Content);
        Assert.False(m.Director.gameOver);
        Assert.False(m.FailDialog.ActiveSelf);
        Assert.Equal(0f, m.Director.gameTime);
    }
}
