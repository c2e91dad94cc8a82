/*
 * Exercises the main menu scene end to end: stored preferences, control modes, sound, panels,
 * keyboard input, advert calls and links. A test prepares the preferences, opens the scene so that
 * menuController reads and reconciles them, then acts through its methods or through the scene's
 * own buttons. Results are read back from the preference store, the indicator objects, the audio
 * sources and the recording host. Preferences have to be set before the scene opens, because the
 * opening is what reads them. Returning stands for a player who has started the game before, so
 * the first-start defaults are not written over prepared values.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class MainMenuTests
{
    /// <summary>
    /// The order here is button, tilt, steering, whereas Modes gives button, steering, tilt. Keep
    /// this in mind when comparing expected tuples: tilt alone is (false, true, false) here but (0,
    /// 0, 1) there.
    /// </summary>
    static (bool button, bool tilt, bool steering) Indicators(menuController m) =>
        (m.btnon!.ActiveSelf, m.tilton!.ActiveSelf, m.steeringon!.ActiveSelf);

    static (int button, int steering, int tilt) Modes(PreferenceStore p) =>
        (p.GetInt(PrefKeys.Button), p.GetInt(PrefKeys.Steering), p.GetInt(PrefKeys.Tilt));

    [Fact]
    public void First_start_writes_the_defaults_and_shows_only_the_buttons_indicator()
    {
        var f = new FrontendFixture();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();

        // Opening on an empty store must leave exactly one mode at 1. The two start-first keys are
        // written along with the defaults and mark them as done, which is what lets a later start
        // keep the player's choices.
        Assert.Equal((1, 0, 0), Modes(f.Prefs));
        Assert.Equal(0.5f, f.Prefs.GetFloat(PrefKeys.Sensitivity));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.GameStartFirst));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sound));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SoundStartFirst));
        Assert.Equal((true, false, false), Indicators(menu));
        Assert.True(menu.btnSound!.IsOn);
        Assert.Equal(0.5f, menu.sensitivitySlider!.Value);
        Assert.True(f.Object(menuController.MusicObjectName).GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_second_start_keeps_the_players_choices()
    {
        var f = new FrontendFixture();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        // All three choices differ from the defaults, so a second start that wrote the defaults
        // again would be noticed.
        menu.controlbtn("tiltOn");
        menu.sensitivitySlider!.Value = 0.8f;
        menu.btnSound!.IsOn = false;
        // Each key is read both as an int and as a float because the list mixes the two kinds.
        // Comparing both readings catches a change without having to know the type of a key.
        var before = PrefKeys.All.ToDictionary(k => k, k => (f.Prefs.GetInt(k), f.Prefs.GetFloat(k)));

        f.Open(MainMenuScene.Name);

        foreach (var k in PrefKeys.All) Assert.Equal(before[k], (f.Prefs.GetInt(k), f.Prefs.GetFloat(k)));
        var again = f.Get<menuController>();
        // The second opening builds a new menu, so its widgets must be filled from the store and
        // cannot carry over state from the first one.
        Assert.Equal((false, true, false), Indicators(again));
        Assert.False(again.btnSound!.IsOn);
        Assert.Equal(0.8f, again.sensitivitySlider!.Value, 4);
    }

    /// <summary>
    /// Rows cover the stored combinations with at least one mode on, apart from steering alone. For
    /// example 1, 1, 1 becomes 0, 1, 0 because steering wins, and 1, 0, 1 becomes 0, 0, 1 because
    /// tilt beats buttons.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Reconciliations => new()
    {
        // stored button, steering, tilt -> expected button, steering, tilt
        { 0, 1, 1, 0, 1, 0 },
        { 1, 1, 1, 0, 1, 0 },
        { 1, 1, 0, 0, 1, 0 },
        { 1, 0, 1, 0, 0, 1 },
        { 0, 0, 1, 0, 0, 1 },
        { 1, 0, 0, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Reconciliations))]
    public void The_start_leaves_one_mode_steering_over_tilt_over_buttons(int button, int steering, int tilt, int eb, int es, int et)
    {
        var f = new FrontendFixture().Returning();
        f.Prefs.SetInt(PrefKeys.Button, button);
        f.Prefs.SetInt(PrefKeys.Steering, steering);
        f.Prefs.SetInt(PrefKeys.Tilt, tilt);

        f.Open(MainMenuScene.Name);

        Assert.Equal((eb, es, et), Modes(f.Prefs));
        // The expected values are reordered to fit Indicators, which puts tilt before steering.
        Assert.Equal((eb == 1, et == 1, es == 1), Indicators(f.Get<menuController>()));
    }

    [Fact]
    public void With_no_mode_stored_the_start_changes_neither_keys_nor_indicators()
    {
        var f = new FrontendFixture().Returning();
        f.Prefs.SetInt(PrefKeys.Button, 0);
        f.Prefs.SetInt(PrefKeys.Steering, 2); // "is 1" means exactly 1

        f.Open(MainMenuScene.Name);

        // The 2 must come back untouched: a value other than 1 neither selects steering nor gets
        // normalised, and no fallback to buttons takes place.
        Assert.Equal((0, 2, 0), Modes(f.Prefs));
        Assert.Equal((false, false, false), Indicators(f.Get<menuController>()));
    }

    [Theory]
    [InlineData("steeringOn", 0, 1, 0)]
    [InlineData("tiltOn", 0, 0, 1)]
    [InlineData("buttonOn", 1, 0, 0)]
    public void A_control_mode_button_selects_its_mode_alone(string argument, int eb, int es, int et)
    {
        var f = new FrontendFixture().Returning();
        f.Prefs.SetInt(PrefKeys.Steering, 0);
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        // Opening the menu may already have made advert calls, so the count is taken here and only
        // calls made by controlbtn would change it.
        int calls = f.Ads.Calls.Count;

        menu.controlbtn(argument);

        Assert.Equal((eb, es, et), Modes(f.Prefs));
        Assert.Equal((eb == 1, et == 1, es == 1), Indicators(menu));
        // Choosing a mode plays no click, although the menu has its audio source because it opened
        // with sound on.
        Assert.Equal(0, menu.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(calls, f.Ads.Calls.Count);
    }

    /// <summary>
    /// Arguments are matched with exact case, so "tiltOn" works and "tilton" does not. An empty or
    /// null argument must be ignored without an exception, leaving the buttons mode that Returning
    /// stored.
    /// </summary>
    [Theory]
    [InlineData("TiltOn")]
    [InlineData("tilton")]
    [InlineData("TILTON")]
    [InlineData("")]
    [InlineData(null)]
    public void A_control_mode_argument_in_the_wrong_case_changes_nothing(string? argument)
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();

        menu.controlbtn(argument);

        Assert.Equal((1, 0, 0), Modes(f.Prefs));
        Assert.Equal((true, false, false), Indicators(menu));
    }

    [Fact]
    public void The_control_mode_buttons_of_the_scene_pass_their_arguments()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);

        // Clicking the real buttons tests the argument strings wired up in the scene, which the
        // direct controlbtn calls elsewhere bypass. A misspelt one would silently leave the mode
        // as it was.
        f.ButtonNamed("Steering Wheel Button").Click();
        Assert.Equal((0, 1, 0), Modes(f.Prefs));
        f.ButtonNamed("Tilt Button").Click();
        Assert.Equal((0, 0, 1), Modes(f.Prefs));
        f.ButtonNamed("Buttons Button").Click();
        Assert.Equal((1, 0, 0), Modes(f.Prefs));
    }

    [Fact]
    public void The_sound_switch_stores_the_value_and_stops_and_restarts_the_music()
    {
        var f = new FrontendFixture();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        var music = f.Object(menuController.MusicObjectName).GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);

        // Assigning IsOn raises the switch's change handler, so the test needs no call to
        // ToggleSound.
        menu.btnSound!.IsOn = false;
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Sound));
        Assert.False(music.IsPlaying);

        int plays = music.PlayCount;
        menu.btnSound.IsOn = true;
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(music.IsPlaying);
        // Exactly one more play means the music is restarted once; a handler that ran twice would
        // give plays + 2.
        Assert.Equal(plays + 1, music.PlayCount);
    }

    [Fact]
    public void Without_the_music_object_the_sound_switch_still_stores_the_value()
    {
        var f = new FrontendFixture();
        f.Open(MainMenuScene.Name);
        var music = f.Object(menuController.MusicObjectName);
        // The source is fetched while the object is still active, so the test can go on reading it
        // after the menu can no longer reach the object.
        var source = music.GetComponent<AudioSource>()!;
        music.SetActive(false);

        f.Get<menuController>().btnSound!.IsOn = false;

        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(source.IsPlaying); // nothing reached it
    }

    [Fact]
    public void Without_its_switch_ToggleSound_leaves_the_sound_and_the_music_alone()
    {
        var f = new FrontendFixture();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        var music = f.Object(menuController.MusicObjectName).GetComponent<AudioSource>()!;
        // Only the menu's reference is cleared. ToggleSound takes the new value from the switch,
        // so without one it must store nothing and leave the music playing.
        menu.btnSound = null;

        menu.ToggleSound();

        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Clicks_play_the_click_clip_when_the_menu_opened_with_sound_on()
    {
        var f = new FrontendFixture().Returning(sound: 1);
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();

        f.ButtonNamed("Settings Button").Click();

        var click = menu.GetComponent<AudioSource>()!;
        // The clip is compared by reference: the menu has to use the shared GameSounds.Click
        // instance, not an equal copy.
        Assert.Same(GameSounds.Click, click.Clip);
        Assert.Equal(1, click.PlayCount);
    }

    /// <summary>
    /// The click source is added only while the menu opens, and only if sound is on at that moment.
    /// Switching sound on later starts the music but creates no click source, so the click code has
    /// to cope with its absence until the next opening.
    /// </summary>
    [Fact]
    public void Clicks_stay_silent_after_switching_sound_on_until_the_menu_opens_again()
    {
        var f = new FrontendFixture().Returning(sound: 0);
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        var music = f.Object(menuController.MusicObjectName).GetComponent<AudioSource>()!;
        Assert.Null(menu.GetComponent<AudioSource>());
        Assert.False(music.IsPlaying);

        menu.btnSound!.IsOn = true;
        f.ButtonNamed("Settings Button").Click();
        // Settings and then Ok lead back to the main panel. Had a click thrown for lack of an
        // audio source, the panels would not have swapped back.
        f.ButtonNamed("Ok Button").Click();

        Assert.True(music.IsPlaying);
        Assert.Null(menu.GetComponent<AudioSource>());
        Assert.True(f.Object("Main Panel").ActiveSelf); // the operations carried on

        f.Open(MainMenuScene.Name);
        var again = f.Get<menuController>();
        f.ButtonNamed("Settings Button").Click();
        Assert.Equal(1, again.GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void The_sensitivity_slider_stores_its_value()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        var slider = f.Get<menuController>().sensitivitySlider!;
        // The 0.5 is the value being checked and the slider's limits are the bounds: the default
        // sensitivity has to be one the slider can show.
        Assert.InRange(0.5f, slider.MinValue, slider.MaxValue);

        slider.Value = 0.3f;

        Assert.Equal(0.3f, f.Prefs.GetFloat(PrefKeys.Sensitivity));
    }

    [Fact]
    public void Setting_and_Ok_swap_the_panels()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        Assert.True(menu.MainMenu!.ActiveSelf);
        Assert.False(menu.SettingPanel!.ActiveSelf);

        menu.Setting();
        Assert.False(menu.MainMenu.ActiveSelf);
        Assert.True(menu.SettingPanel.ActiveSelf);

        menu.Ok();
        Assert.True(menu.MainMenu.ActiveSelf);
        Assert.False(menu.SettingPanel.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_the_settings_panel_first_and_quits_from_the_main_panel()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        menu.Setting();

        // The longer hold matters: code that looked at the key being down, rather than newly
        // pressed, would close the panel on the first frame and quit on the next.
        f.HoldEscape(3);
        Assert.False(f.Host.QuitRequested, "one press closes the panel, however long it is held");
        Assert.False(menu.SettingPanel!.ActiveSelf);
        Assert.True(menu.MainMenu!.ActiveSelf);

        f.HoldEscape();
        Assert.True(f.Host.QuitRequested);
    }

    [Fact]
    public void The_Escape_that_closed_an_advert_card_does_not_also_quit()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);

        // The host closes the card with this press and hands the key on as already used.
        f.Engine.Input.SetKey(Key.Escape, true);
        // Marks the key as held from before, so the following frames see it down but not newly
        // pressed.
        f.Engine.Input.CarryHeldKeys();
        f.Frames(2);
        Assert.False(f.Host.QuitRequested);

        // The key has to be seen up for a frame, or the next Escape would count as part of the
        // same hold.
        f.Engine.Input.SetKey(Key.Escape, false);
        f.Frames(1);
        f.HoldEscape();
        Assert.True(f.Host.QuitRequested, "the next press quits as before");
    }

    /// <summary>
    /// With the settings closed, Enter presses Play and the level selection opens. With them open,
    /// Enter presses OK, so the scene stays and only the panel changes.
    /// </summary>
    [Theory]
    [InlineData(false, "LevelSelection")]
    [InlineData(true, "MainMenu")]
    public void Enter_with_nothing_focused_presses_the_shown_panels_main_button(bool settingsOpen, string scene)
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        if (settingsOpen) menu.Setting();
        // A focused button would take Enter itself, and the test would then no longer exercise the
        // fallback to the panel's main button.
        Assert.Null(f.Scene.Canvas.Focused);

        f.Engine.Input.SetKey(Key.Enter, true);
        f.Frames(1);
        f.Engine.Input.SetKey(Key.Enter, false);
        f.Frames(1);

        Assert.Equal(scene, f.SceneName);
        if (settingsOpen) Assert.True(menu.MainMenu!.ActiveSelf, "Enter on the settings presses OK");
    }

    [Fact]
    public void Keyboard_navigation_reaches_and_presses_the_play_button()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        Assert.True(f.Scene.Canvas.KeyboardNavigation);

        f.Engine.Input.SetKey(Key.Tab, true);
        f.Frames(1);
        f.Engine.Input.SetKey(Key.Tab, false);
        // One Tab from no focus must land on Play, so this also fixes Play as the first stop in
        // the navigation order.
        Assert.Same(f.ButtonNamed("Play Button"), f.Scene.Canvas.Focused);

        f.Engine.Input.SetKey(Key.Enter, true);
        f.Frames(1);
        f.Engine.Input.SetKey(Key.Enter, false);
        Assert.Equal(LevelSelectionScene.Name, f.SceneName);
    }

    [Fact]
    public void Play_loads_the_scene_at_build_index_one_after_its_advert_calls()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        // Drops the calls made while the menu opened, so the list below holds just those from
        // Play, in order: show the loaded advert first, then request the next.
        f.Ads.Calls.Clear();

        f.Get<menuController>().Play();

        Assert.Equal(MainMenuScene.Name, f.SceneName); // the change waits for the end of the frame
        Assert.Equal(new[] { "ShowInterstitial", "RequestInterstitial" }, f.Ads.Calls);
        f.Frames(1);
        Assert.Equal(1, f.Scene.BuildIndex);
        Assert.Equal(LevelSelectionScene.Name, f.SceneName);
    }

    [Fact]
    public void Rate_opens_the_store_page_and_an_empty_second_link_opens_nothing()
    {
        var f = new FrontendFixture().Returning();
        f.Open(MainMenuScene.Name);
        var menu = f.Get<menuController>();
        // SecondLink is static and shared with other tests, so its value is saved here and put
        // back in the finally block even when an assertion fails.
        string second = LinkSettings.SecondLink;
        try
        {
            LinkSettings.SecondLink = "";
            menu.More();
            // An empty link makes More do nothing at the host, yet it still clicks, which is why
            // the play count below is 2 after one More and one Rate.
            Assert.Empty(f.Host.OpenedUrls);

            menu.Rate();
            Assert.Equal(new[] { LinkSettings.StorePage }, f.Host.OpenedUrls);
            Assert.Equal(2, menu.GetComponent<AudioSource>()!.PlayCount); // both clicked

            LinkSettings.SecondLink = "https://example.com/more";
            menu.More();
            Assert.Equal("https://example.com/more", f.Host.OpenedUrls[^1]);
        }
        finally { LinkSettings.SecondLink = second; }
    }
}
