/*
 * Runs front-end and gameplay scenes through a FrontendFixture and checks which advert calls they
 * make, in what order and in which frame. The fixture's Ads is a FakeAdverts, which logs calls in
 * Calls but counts is-ready queries apart in ReadyQueries, so polling never shows up in the
 * expected arrays. A test opens a scene, sets Ready and triggers a menu action, then steps frames
 * where the code waits for a video. Clearing Calls after opening keeps the scene's start-up
 * requests out of the comparison.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;

namespace HarbourFerry.Game.Tests.Frontend;

public class AdvertPlacementTests
{
    [Fact]
    public void The_main_menu_initialises_then_requests_the_interstitial_and_the_banner()
    {
        var f = new FrontendFixture();
        f.Open(MainMenuScene.Name);

        Assert.Equal(new[] { "Initialize", "RequestInterstitial", "RequestBanner" }, f.Ads.Calls);
        Assert.Equal(AdvertSettings.GameId, f.Ads.GameId);
        // TestMode is a nullable bool that stays null until Initialize runs, and Assert.False
        // fails on null, so this also needs the call to have happened.
        Assert.False(f.Ads.TestMode);
    }

    [Fact]
    public void Play_with_a_video_ready_shows_it_and_makes_no_interstitial_call()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        f.Ads.Calls.Clear();
        f.Ads.Ready = true;

        f.Get<menuController>().Play();

        // No frame is run after Play, so the video has to be shown inside that call. The exact
        // array also rules out a further interstitial request.
        Assert.Equal(new[] { "Show" }, f.Ads.Calls);
    }

    [Fact]
    public void A_waiting_copy_shows_a_video_that_becomes_ready_while_the_clock_is_frozen()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        // With the time scale at 0, scaled time stands still, so the wait passes only if it
        // advances by frames.
        f.Engine.Time.TimeScale = 0f;
        f.Get<menuController>().Setting();
        f.Frames(20);
        Assert.Equal(0, f.Ads.Count("Show"));

        f.Ads.Ready = true;
        f.Frames(1);

        Assert.Equal(1, f.Ads.Count("Show"));
        f.Frames(20);
        Assert.Equal(1, f.Ads.Count("Show")); // that copy has ended
    }

    [Fact]
    public void Two_waiting_copies_both_call_show_in_the_frame_the_video_becomes_ready()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        menu.Setting();
        f.Frames(3);
        menu.Ok();
        f.Frames(3);

        // Both copies, started three frames apart, are still waiting here. Ready stays true after
        // a Show, so the first copy does not use up the video before the second one looks.
        f.Ads.Ready = true;
        f.Frames(1);

        Assert.Equal(2, f.Ads.ShowFrames.Count);
        Assert.Single(f.Ads.ShowFrames.Distinct());
    }

    [Fact]
    public void A_level_pick_keeps_asking_until_the_scene_changes_and_then_stops()
    {
        var f = new FrontendFixture();
        f.Open(LevelSelectionScene.Name);
        f.Get<levelManager>().levelSetting(1);
        f.Seconds(1f);
        int looks = f.Ads.ReadyQueries;
        Assert.True(looks > 40);

        f.Seconds(1.1f);
        Assert.Equal(LoadingScene.Name, f.SceneName);
        // Taken once the loading scene is up: ten more frames must add no query, which proves the
        // waiting copy ended with its scene.
        int atChange = f.Ads.ReadyQueries;
        f.Frames(10);
        Assert.Equal(atChange, f.Ads.ReadyQueries);
        Assert.Equal(0, f.Ads.Count("Show"));
    }

    [Fact]
    public void A_video_ready_during_the_level_pick_wait_is_shown()
    {
        var f = new FrontendFixture();
        f.Open(LevelSelectionScene.Name);
        f.Get<levelManager>().levelSetting(1);
        f.Seconds(0.5f);

        f.Ads.Ready = true;
        f.Frames(1);

        Assert.Equal(1, f.Ads.Count("Show"));
        Assert.Equal(LevelSelectionScene.Name, f.SceneName);
    }

    [Fact]
    public void The_gameplay_menus_initialise_and_request_an_interstitial_at_start()
    {
        var f = new FrontendFixture().Returning();
        f.Open("GamePlay");

        Assert.Equal(new[] { "Initialize", "RequestInterstitial" }, f.Ads.Calls);
    }

    [Fact]
    public void The_failure_dialog_runs_its_advert_step_before_its_start_up_calls()
    {
        var f = new FrontendFixture().Returning();
        f.Open("GamePlay");
        f.Ads.Calls.Clear();
        var dialogs = f.Get<menuManager>();

        dialogs.LoadDialogBox(2);
        f.Frames(1);
        // The first pair is the advert step with no video ready, the second pair the dialog's
        // start-up.
        Assert.Equal(new[] { "ShowInterstitial", "RequestInterstitial", "Initialize", "RequestInterstitial" }, f.Ads.Calls);

        // A later showing runs the advert step again, but not the start-up.
        f.Ads.Calls.Clear();
        dialogs.UnLoadDialogBox(2);
        dialogs.LoadDialogBox(2);
        f.Frames(1);
        Assert.Equal(new[] { "ShowInterstitial", "RequestInterstitial" }, f.Ads.Calls);
    }

    [Fact]
    public void The_failure_dialog_with_a_video_ready_shows_it_first()
    {
        var f = new FrontendFixture().Returning();
        f.Open("GamePlay");
        f.Ads.Calls.Clear();
        f.Ads.Ready = true;

        f.Get<menuManager>().LoadDialogBox(2);
        f.Frames(1);

        // A ready video replaces the ShowInterstitial and RequestInterstitial pair; the start-up
        // calls still follow.
        Assert.Equal(new[] { "Show", "Initialize", "RequestInterstitial" }, f.Ads.Calls);
    }

    [Fact]
    public void Resume_looks_for_a_video_after_the_game_runs_again()
    {
        var f = new FrontendFixture().Returning();
        f.Open("GamePlay");
        var ui = f.Get<gameplayUIController>();
        ui.Pause();
        f.Ads.Calls.Clear();
        // Neither the paused scale nor the running one, so a Show that never came cannot pass as a
        // reading.
        float scaleAtShow = -1f;
        f.Ads.Ready = true;
        // Samples the scale inside Show itself; read after Resume returned, it could not tell
        // which came first.
        f.Ads.OnShow = () => scaleAtShow = f.Engine.Time.TimeScale;

        ui.Resume();

        Assert.Equal(new[] { "Show" }, f.Ads.Calls);
        Assert.Equal(1f, scaleAtShow);
    }
}
