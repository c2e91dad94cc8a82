/*
 * Checks what the in-game pause, resume, next, retry and menu actions do to the clock, the
 * dialogs, the stored level and the adverts. InGame prepares the store and opens the reduced
 * "GamePlay" scene of FrontendFixture; the tests then call gameplayUIController directly or go
 * through key and focus input, and run frames where a result needs them. Results are read from
 * TimeScale, the ActiveSelf of the dialogs, the preferences and the calls recorded by the fake
 * advert provider. gameManager.isgamePause is static and outlives a fixture, so it is the
 * fixture's constructor that gives a test an unpaused start.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class GameplayMenuTests
{
    /// <summary>
    /// The preferences go in before Open, because Open also runs the first frame and the scene's
    /// start steps read them there. Opening may already record advert calls, so a test that
    /// compares the whole call list clears it first.
    /// </summary>
    static FrontendFixture InGame(int sound = 1, int level = 3, bool adsHost = true)
    {
        var f = new FrontendFixture(gamePlayAdsHost: adsHost).Returning(sound);
        f.Prefs.SetInt(PrefKeys.LevelNumber, level);
        f.Prefs.SetInt(PrefKeys.LevelCompleted, 11);
        f.Open("GamePlay");
        return f;
    }

    [Fact]
    public void Pause_then_Resume_freezes_and_thaws_the_game()
    {
        var f = InGame();
        var ui = f.Get<gameplayUIController>();
        var dialog = f.Object("Game Pause");
        Assert.Equal((1f, false, false), (f.Engine.Time.TimeScale, gameManager.isgamePause, dialog.ActiveSelf));

        ui.Pause();
        Assert.Equal((0f, true, true), (f.Engine.Time.TimeScale, gameManager.isgamePause, dialog.ActiveSelf));
        Assert.False(f.Object("HUD").ActiveSelf);

        ui.Resume();
        Assert.Equal((1f, false, false), (f.Engine.Time.TimeScale, gameManager.isgamePause, dialog.ActiveSelf));
        Assert.True(f.Object("HUD").ActiveSelf);
    }

    [Fact]
    public void Pause_with_a_video_ready_shows_it_and_makes_no_interstitial_call()
    {
        var f = InGame();
        f.Ads.Calls.Clear();
        f.Ads.Ready = true;

        // No frame runs between Pause and the check, so the video has to be shown inside the call
        // itself.
        f.Get<gameplayUIController>().Pause();

        Assert.Equal(new[] { "Show" }, f.Ads.Calls);
    }

    [Fact]
    public void Pause_without_a_video_shows_then_requests_the_interstitial()
    {
        var f = InGame();
        f.Ads.Calls.Clear();

        f.Get<gameplayUIController>().Pause();
        // Pause has set TimeScale to 0 by now, so the request that follows the show must arrive
        // within these 30 frames without relying on scaled time.
        f.Frames(30);

        Assert.Equal(new[] { "ShowInterstitial", "RequestInterstitial" }, f.Ads.Calls);
    }

    [Fact]
    public void Pause_in_a_scene_without_an_advert_host_still_pauses()
    {
        var f = InGame(adsHost: false);

        f.Get<gameplayUIController>().Pause();

        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(f.Object("Game Pause").ActiveSelf);
        Assert.DoesNotContain("ShowInterstitial", f.Ads.Calls);
    }

    [Fact]
    public void The_back_key_pauses_as_the_pause_button_does_and_resumes_on_the_next_press_every_time()
    {
        var f = InGame();
        var ui = f.Get<gameplayUIController>();
        var dialog = f.Object("Game Pause");

        // The second round proves that a full pause and resume leaves nothing behind that would
        // block the next one.
        for (int visit = 0; visit < 2; visit++)
        {
            f.Ads.Calls.Clear();
            // The key is down for three frames and up for one. Were a held key to toggle on each
            // frame, pause, resume, pause would still end paused; the exact interstitial list
            // below is what would expose the extra pause.
            f.HoldEscape(3);
            Assert.Equal((0f, true, true), (f.Engine.Time.TimeScale, gameManager.isgamePause, dialog.ActiveSelf));
            // The pause action's own advert step: no video ready, so the interstitial is tried and re-requested.
            Assert.Equal(new[] { "ShowInterstitial", "RequestInterstitial" }, f.Ads.Calls.Where(c => c.Contains("Interstitial")));
            Assert.True(ui.isPause);

            f.HoldEscape(3);
            Assert.Equal((1f, false, false), (f.Engine.Time.TimeScale, gameManager.isgamePause, dialog.ActiveSelf));
        }
    }

    [Fact]
    public void The_back_key_does_not_pause_over_a_result_dialog()
    {
        var f = InGame();
        // Index 2 is "Game Over", as the fixture fills MenuList in the order pause, completed,
        // over.
        f.Get<menuManager>().LoadDialogBox(2);
        f.Frames(1);

        f.HoldEscape();

        Assert.False(gameManager.isgamePause);
        Assert.False(f.Object("Game Pause").ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Losing_the_window_focus_pauses_unless_the_player_turned_it_off(bool keepRunning, bool pauses)
    {
        var f = InGame();
        if (keepRunning) f.Prefs.SetInt(OptionKeys.KeepRunningUnfocused, 1);

        f.Engine.Input.Focused = false;
        f.Frames(2);

        Assert.Equal(pauses, gameManager.isgamePause);
        Assert.Equal(pauses ? 0f : 1f, f.Engine.Time.TimeScale);
        Assert.Equal(pauses, f.Object("Game Pause").ActiveSelf);

        // Coming back does not resume by itself: the player decides.
        f.Engine.Input.Focused = true;
        f.Frames(2);
        Assert.Equal(pauses, gameManager.isgamePause);
    }

    /// <summary>
    /// The second case shows that the stored number is not capped at the tenth level: 10 becomes
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(10, 11)]
    public void Next_raises_the_level_and_loads_Loading_leaving_the_clock_frozen(int level, int stored)
    {
        var f = InGame(level: level);
        f.Engine.Time.TimeScale = 0f;

        f.Get<gameplayUIController>().Next();
        f.Frames(1);

        Assert.Equal(stored, f.Prefs.GetInt(PrefKeys.LevelNumber));
        Assert.Equal(LoadingScene.Name, f.SceneName);
        // Next leaves TimeScale as it found it, so the Loading scene starts on a stopped clock and
        // cannot count on scaled time to move on.
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Retry_from_the_failure_dialog_reloads_the_same_level_at_normal_speed_with_no_interstitial()
    {
        var f = InGame(level: 4);
        f.Get<menuManager>().LoadDialogBox(2);
        f.Engine.Time.TimeScale = 0f;
        f.Frames(2);
        // The dialog has been open for two frames before the calls are cleared and the query count
        // is read, so whatever opening it caused is not charged to Retry.
        f.Ads.Calls.Clear();
        int looks = f.Ads.ReadyQueries;

        f.InFrame(f.Get<gameplayUIController>().Retry);

        // The first load is the one made by InGame, the second is the retry.
        Assert.Equal(2, f.GamePlayLoads);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(4, f.Prefs.GetInt(PrefKeys.LevelNumber));
        // Retry asks once whether a video is ready. None is, so the query count rises by one while
        // no "Show" is recorded.
        Assert.Equal(looks + 1, f.Ads.ReadyQueries);
        Assert.DoesNotContain("Show", f.Ads.Calls);
        Assert.DoesNotContain("ShowInterstitial", f.Ads.Calls);
    }

    [Fact]
    public void Menu_from_the_paused_state_loads_the_main_menu_at_normal_speed()
    {
        var f = InGame();
        var ui = f.Get<gameplayUIController>();
        ui.Pause();

        ui.Menu();
        f.Frames(1);

        Assert.Equal(MainMenuScene.Name, f.SceneName);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Dialog_buttons_click_only_when_the_scene_started_with_sound_on()
    {
        var on = InGame(sound: 1);
        var ui = on.Get<gameplayUIController>();
        ui.Pause();
        ui.Resume();
        var source = ui.GetComponent<AudioSource>()!;
        Assert.Same(GameSounds.Click, source.Clip);
        // One play for Pause and one for Resume.
        Assert.Equal(2, source.PlayCount);

        var off = InGame(sound: 0);
        off.Get<gameplayUIController>().Pause();
        // With sound off at the start, the controller gets no AudioSource at all, so code that
        // plays a click must allow for its absence.
        Assert.Null(off.Get<gameplayUIController>().GetComponent<AudioSource>());
    }

    [Fact]
    public void Without_a_dialog_switcher_the_buttons_still_work_and_say_so_once()
    {
        var f = InGame();
        var ui = f.Get<gameplayUIController>();
        ui.dialogManager = null;

        ui.Pause();
        ui.Resume();

        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // Pause and Resume both meet the missing switcher, yet a single log line may result.
        Assert.Single(f.Engine.RecentLog, l => l.Contains("no dialog switcher"));
    }
}
