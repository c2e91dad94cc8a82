/*
 * Drives the loading scene through FrontendFixture, which steps frames and counts loads of the
 * gameplay scene. The LoadingScreen fills its bar over a set duration and then asks for
 * "GamePlay". The tests cover a frozen clock, unusable durations and a gameplay scene that is not
 * registered, where the player must still be able to leave with Escape.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class LoadingSceneTests
{
    [Fact]
    public void Loading_reaches_the_gameplay_scene_even_with_the_clock_frozen()
    {
        var f = new FrontendFixture();
        f.Engine.Time.TimeScale = 0f;
        f.Open(LoadingScene.Name);
        var loader = f.Get<LoadingScreen>();

        // Progress near 0.5 after 0.75 seconds implies a duration of about 1.5 seconds, so the
        // further 0.8 seconds below passes the end. With TimeScale at 0, that progress can only
        // come from unscaled time.
        f.Seconds(0.75f);
        Assert.Equal(LoadingScene.Name, f.SceneName);
        Assert.InRange(loader.Progress, 0.45f, 0.55f);
        // The bar is 600 units wide when full, so at progress 0.5 the fill is 300 wide and the
        // text reads 50%.
        Assert.Equal(loader.Progress * 600f, loader.progressFill!.Rect.Width, 2);
        Assert.Equal($"{(int)MathF.Round(loader.Progress * 100f)}%", loader.percentText!.Content);

        f.Seconds(0.8f);
        Assert.Equal("GamePlay", f.SceneName);
        Assert.Equal(1, f.GamePlayLoads);
    }

    [Fact]
    public void Without_a_gameplay_scene_it_stays_reports_once_and_offers_the_way_back()
    {
        var f = new FrontendFixture(withGamePlay: false);
        f.Open(LoadingScene.Name);
        var loader = f.Get<LoadingScreen>();

        f.Seconds(5f);

        Assert.Equal(LoadingScene.Name, f.SceneName);
        // Five seconds run many frames past the end of the bar, so a single log entry shows the
        // failed load is not retried on each frame.
        Assert.Single(f.Engine.RecentLog, l => l.Contains("GamePlay does not exist"));
        Assert.Contains("Escape", loader.statusText!.Content);

        f.HoldEscape();
        Assert.Equal(MainMenuScene.Name, f.SceneName);
    }

    [Fact]
    public void Going_back_from_a_frozen_loading_scene_lets_a_level_pick_load_again()
    {
        // "Next" on the level-complete dialog leaves the clock frozen; here "GamePlay" is missing.
        var f = new FrontendFixture(withGamePlay: false).Returning();
        f.Engine.Time.TimeScale = 0f;
        f.Open(LoadingScene.Name);
        f.Seconds(3f);

        f.HoldEscape();
        Assert.Equal(MainMenuScene.Name, f.SceneName);
        // The time scale belongs to the engine and outlives a scene change, so the way back has to
        // set it to 1 again.
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        f.Get<menuController>().Play();
        f.Frames(1);
        f.Get<levelManager>().levelSetting(1);
        f.Seconds(2.1f);
        Assert.Equal(LoadingScene.Name, f.SceneName);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_duration_loads_the_gameplay_scene_at_once(float duration)
    {
        var f = new FrontendFixture();
        f.Open(LoadingScene.Name);
        // Set after the scene opens but before its first frame, so no progress has been made with
        // the usual duration. NaN fails every ordered comparison and infinity is never reached, so
        // neither can be left to a plain wait.
        f.Get<LoadingScreen>().duration = duration;

        f.Frames(1);

        Assert.Equal("GamePlay", f.SceneName);
    }

    [Fact]
    public void Play_through_to_a_missing_gameplay_scene_does_not_crash()
    {
        var f = new FrontendFixture(withGamePlay: false);
        f.Open(MainMenuScene.Name);
        f.Get<menuController>().Play();
        f.Frames(1);
        f.Get<levelManager>().levelSetting(1);
        f.Seconds(6f);

        Assert.Equal(LoadingScene.Name, f.SceneName);
        // The picked level is stored before the load, so it is kept even though the gameplay scene
        // never opens.
        Assert.Equal(1, f.Prefs.GetInt(HarbourFerry.Game.Mission.PrefKeys.LevelNumber));
    }
}
