/*
 * Checks how the level selection scene opens levels, stores a pick and leaves for Loading or the
 * main menu. The tests seed the preferences, open the scene so that levelManager's start steps
 * read them, then act through buttons, keys or direct calls. A pick is stored at once but the
 * scene changes about two seconds later, so timing tests step the engine to either side of that
 * moment. LevelCompleted runs one ahead of the highest open level, which explains the paired
 * numbers in the theories.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class LevelSelectionTests
{
    /// <summary>
    /// Turns zero-based button positions into level numbers, so buttons 0 and 1 being interactable
    /// gives 1 and 2. An empty slot in levelButton would throw here.
    /// </summary>
    static int[] OpenLevels(levelManager m) =>
        m.levelButton.Select((b, i) => (b, i)).Where(x => x.b!.Interactable).Select(x => x.i + 1).ToArray();

    [Fact]
    public void A_fresh_store_opens_only_level_one()
    {
        var f = new FrontendFixture();
        f.Open(LevelSelectionScene.Name);
        var m = f.Get<levelManager>();

        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.LevelNumber));
        // A fresh store is given 2, not 1 or 0: one more than the highest open level.
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.LevelCompleted));
        Assert.Equal(new[] { 1 }, OpenLevels(m));
        m.Next();
        Assert.False(f.Object("Level 1 Lock").ActiveSelf);
        Assert.True(f.Object("Level 2 Lock").ActiveSelf);
    }

    /// <summary>
    /// The open count is the stored value less one, held at ten: 5 opens 4, 11 opens 10, and 12 and
    /// 40 open 10 as well.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(11, 10)]
    [InlineData(12, 10)]
    [InlineData(40, 10)]
    public void Level_buttons_open_up_to_the_completed_count_and_no_further_than_ten(int completed, int open)
    {
        var f = new FrontendFixture();
        f.Prefs.SetInt(PrefKeys.LevelCompleted, completed);
        f.Prefs.SetInt(PrefKeys.LevelNumber, 3);

        f.Open(LevelSelectionScene.Name);

        Assert.Equal(Enumerable.Range(1, open).ToArray(), OpenLevels(f.Get<levelManager>()));
        // The cap applies to the buttons alone; a stored 12 or 40 is left as it is.
        Assert.Equal(completed, f.Prefs.GetInt(PrefKeys.LevelCompleted));
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.LevelNumber));
    }

    [Fact]
    public void A_locked_level_button_cannot_be_pressed()
    {
        var f = new FrontendFixture();
        f.Open(LevelSelectionScene.Name);

        f.ButtonNamed("Level 4 Button").Click();
        // Longer than the two-second load delay, so a load wrongly started by the click would have
        // happened by the check.
        f.Seconds(2.5f);

        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.LevelNumber));
        Assert.Equal(LevelSelectionScene.Name, f.SceneName);
    }

    [Fact]
    public void A_level_pick_stores_at_once_and_loads_Loading_two_seconds_later()
    {
        var f = new FrontendFixture();
        f.Prefs.SetInt(PrefKeys.LevelCompleted, 5);
        f.Open(LevelSelectionScene.Name);

        f.ButtonNamed("Level 3 Button").Click();
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.LevelNumber));

        // At 0.02 s a frame this is 95 frames, just short of the delay; the 10 frames after it
        // bring the total to 2.1 s, just past it.
        f.Seconds(1.9f);
        Assert.Equal(LevelSelectionScene.Name, f.SceneName);
        f.Seconds(0.2f);
        Assert.Equal(LoadingScene.Name, f.SceneName);
    }

    [Fact]
    public void A_second_pick_within_two_seconds_wins_and_the_first_pick_sets_the_time()
    {
        var f = new FrontendFixture();
        f.Prefs.SetInt(PrefKeys.LevelCompleted, 11);
        f.Open(LevelSelectionScene.Name);
        var m = f.Get<levelManager>();

        m.levelSetting(3);
        f.Seconds(1f);
        m.levelSetting(7);
        Assert.Equal(7, f.Prefs.GetInt(PrefKeys.LevelNumber));

        // This ends 2.1 s after the first pick but 1.1 s after the second, so Loading can be
        // reached only if the second pick did not restart the wait.
        f.Seconds(1.1f);
        Assert.Equal(LoadingScene.Name, f.SceneName);
        // The load started by the first pick must not write 3 back over the newer choice.
        Assert.Equal(7, f.Prefs.GetInt(PrefKeys.LevelNumber));
    }

    [Fact]
    public void Holding_the_back_key_asks_for_the_main_menu_once()
    {
        // Without a main menu to go to, the scene stays and shows whether a second request is made.
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("Menu Placeholder", _ => { });
        engine.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        engine.LoadSceneNow(LevelSelectionScene.Name);
        HeadlessRunner.Run(engine, 1, FrontendFixture.Frame);

        engine.Input.SetKey(Key.Escape, true);
        HeadlessRunner.Run(engine, 5, FrontendFixture.Frame);
        var manager = engine.ActiveScene!.FindComponent<levelManager>()!;
        Assert.True(manager.isback);

        // The main menu is registered only now, after the first request has failed, so a repeated
        // request would succeed and raise builds. The key stays down for five more frames, is
        // released for one and pressed again for five, which shows that isback holds even across a
        // fresh press.
        int builds = 0;
        engine.Scenes.Register(MainMenuScene.Name, _ => builds++);
        HeadlessRunner.Run(engine, 5, FrontendFixture.Frame);
        engine.Input.SetKey(Key.Escape, false);
        HeadlessRunner.Run(engine, 1, FrontendFixture.Frame);
        engine.Input.SetKey(Key.Escape, true);
        HeadlessRunner.Run(engine, 5, FrontendFixture.Frame);

        Assert.Equal(0, builds);
        Assert.Equal(LevelSelectionScene.Name, engine.ActiveScene!.Name);
        // The single log line rules out repeats during the first five frames, when builds was not
        // yet counting.
        Assert.Single(engine.RecentLog, l => l.Contains("MainMenu does not exist"));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(12, 10)]
    public void Enter_with_nothing_focused_goes_on_then_picks_the_highest_open_level(int completed, int picked)
    {
        var f = new FrontendFixture().Returning();
        f.Prefs.SetInt(PrefKeys.LevelCompleted, completed);
        f.Open(LevelSelectionScene.Name);
        var m = f.Get<levelManager>();
        // The frame with the key up makes the next call a new press rather than a continued hold.
        void Enter()
        {
            f.Engine.Input.SetKey(Key.Enter, true);
            f.Frames(1);
            f.Engine.Input.SetKey(Key.Enter, false);
            f.Frames(1);
        }

        // The first press moves from the scene panel to the level panel; the second makes the
        // pick, so 5 completed gives level 4 and 12 gives level 10.
        Enter();
        Assert.True(m.Selection_Panel[1]!.ActiveSelf);
        Enter();
        Assert.Equal(picked, f.Prefs.GetInt(PrefKeys.LevelNumber));
        f.Seconds(levelManager.LoadDelay + 0.1f);
        Assert.Equal(LoadingScene.Name, f.SceneName);
    }

    [Fact]
    public void The_back_key_returns_to_the_main_menu()
    {
        var f = new FrontendFixture().Returning();
        f.Open(LevelSelectionScene.Name);

        f.Engine.Input.SetKey(Key.Escape, true);
        // One frame is enough to change scene. The key is left down because HoldEscape would run a
        // further frame in the main menu.
        f.Frames(1);

        Assert.Equal(MainMenuScene.Name, f.SceneName);
    }

    [Fact]
    public void SceneSetting_stores_the_choice_and_shows_the_level_panel()
    {
        var f = new FrontendFixture();
        f.Open(LevelSelectionScene.Name);
        var m = f.Get<levelManager>();
        // Selection_Panel[0] is the scene choice and [1] the level choice; one is shown while the
        // other is hidden, and both have to be switched together.
        Assert.True(m.Selection_Panel[0]!.ActiveSelf);
        Assert.False(m.Selection_Panel[1]!.ActiveSelf);

        m.SceneSetting(2);

        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.SceneNumber));
        Assert.False(m.Selection_Panel[0]!.ActiveSelf);
        Assert.True(m.Selection_Panel[1]!.ActiveSelf);

        m.BackToSceneSelection();
        Assert.True(m.Selection_Panel[0]!.ActiveSelf);
        Assert.False(m.Selection_Panel[1]!.ActiveSelf);
    }

    [Fact]
    public void Next_shows_the_level_panel_without_storing_and_looks_for_a_video()
    {
        var f = new FrontendFixture();
        f.Open(LevelSelectionScene.Name);
        var m = f.Get<levelManager>();
        f.Ads.Ready = true;

        f.ButtonNamed("Next Button").Click();

        // Unlike SceneSetting, Next moves to the level panel without writing a scene number, so
        // the key still reads 0.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.SceneNumber));
        Assert.True(m.Selection_Panel[1]!.ActiveSelf);
        Assert.Equal(1, f.Ads.Count("Show"));
    }

    [Fact]
    public void The_scene_makes_no_call_to_the_advert_component()
    {
        var f = new FrontendFixture();
        f.Open(LevelSelectionScene.Name);
        var m = f.Get<levelManager>();
        m.Next();
        m.levelSetting(1);
        // One second stops short of the delayed load, so calls made by the Loading scene stay out
        // of the list.
        f.Seconds(1f);

        // No video is ready here. Looking for one counts in ReadyQueries and not in Calls, so Next
        // leaves no trace in this list.
        Assert.Equal(new[] { "Initialize" }, f.Ads.Calls);
    }

    [Fact]
    public void BackToMainMenu_has_one_look_for_a_video_before_the_scene_goes()
    {
        var f = new FrontendFixture().Returning();
        f.Open(LevelSelectionScene.Name);
        int looks = f.Ads.ReadyQueries;

        f.InFrame(f.Get<levelManager>().BackToMainMenu);

        Assert.Equal(MainMenuScene.Name, f.SceneName);
        // The count is read after the main menu has loaded, so the rise of one covers the whole
        // change of scene.
        Assert.Equal(looks + 1, f.Ads.ReadyQueries);
        Assert.Equal(0, f.Ads.Count("Show"));
    }

    [Fact]
    public void Level_clicks_play_only_when_the_scene_opened_with_sound_on()
    {
        var on = new FrontendFixture().Returning(sound: 1);
        on.Open(LevelSelectionScene.Name);
        on.Get<levelManager>().SceneSetting(1);
        var source = on.Get<levelManager>().GetComponent<AudioSource>()!;
        Assert.Same(GameSounds.Click, source.Clip);
        Assert.Equal(1, source.PlayCount);

        var off = new FrontendFixture().Returning(sound: 0);
        off.Open(LevelSelectionScene.Name);
        off.Get<levelManager>().SceneSetting(1);
        Assert.Null(off.Get<levelManager>().GetComponent<AudioSource>());
        // Without sound there is no AudioSource, but the choice must still be stored.
        Assert.Equal(1, off.Prefs.GetInt(PrefKeys.SceneNumber));
    }
}
