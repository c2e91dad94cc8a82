/*
 * Builds the menu scene's objects and wires them to one menuController, which receives the clicks
 * and value changes. The backdrop comes first, since it supplies the controller's camera, and the
 * controller comes before the panels, since their buttons bind to its methods. Build also stores
 * the panels, toggle, slider and mode indicators in the controller's fields. Both panels are fully
 * built before one of them is hidden.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;
using static HarbourFerry.Game.Content.MenuWidgets;

namespace HarbourFerry.Game.Content;

/// <summary>The main menu: title, the main panel, the settings panel, the menu music and adverts.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene)
    {
        scene.Canvas.KeyboardNavigation = true;
        var camera = MenuBackdrop.Build(scene);

        scene.CreateObject(AdvertSteps.HostName).AddComponent<AdvertHost>();

        // The name comes from the controller's own constant, so code that finds the music object
        // by that name still matches if it changes.
        var music = scene.CreateObject(menuController.MusicObjectName);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Clip = GameSounds.MenuMusic;
        musicSource.Loop = true;
        musicSource.Volume = 0.6f;
        music.AddComponent<GameMusicONOFF>();

        // No audio source here: the controller adds its click source only when sound is on.
        var controllerObject = scene.CreateObject("Menu Controller");
        // The handlers below capture this instance, so it has to exist before any button is made.
        var menu = controllerObject.AddComponent<menuController>();
        menu.mainCamera = camera;
        menu.btnClickSound = GameSounds.Click;

        var titleBand = scene.CreateObject("Title");
        var band = titleBand.AddComponent<Image>();
        band.Rect = new Rect(340, 60, 600, 110);
        band.Color = new Color(12, 38, 62, 170);
        band.CornerRadius = 0.3f;
        // Only the band image joins Logo; the two title texts are children of the title object and
        // are not in the list.
        menu.Logo.Add(band);
        Label(scene, "Title Text", titleBand, new Rect(340, 66, 600, 70), "Harbour Ferry", 68f, color: AccentColor);
        Label(scene, "Subtitle", titleBand, new Rect(340, 132, 600, 30), "Passengers, docks and a ticking clock", 22f);

        // Child rects use the same coordinates as the panel's own, not offsets from its corner:
        // the Play button at x 500 sits 40 inside a panel at 460. Moving the panel means moving
        // each child's rect as well.
        var main = Panel(scene, "Main Panel", new Rect(460, 200, 360, 410));
        menu.MainMenu = main;
        MakeButton(scene, "Play Button", main, new Rect(500, 232, 280, 76), "Play", menu.Play, 38f, new Color(44, 150, 84));
        MakeButton(scene, "Settings Button", main, new Rect(500, 332, 280, 60), "Settings", menu.Setting);
        MakeButton(scene, "Rate Button", main, new Rect(500, 418, 280, 60), "Rate", menu.Rate);
        MakeButton(scene, "More Button", main, new Rect(500, 504, 280, 60), "More Games", menu.More);

        var settings = Panel(scene, "Setting Panel", new Rect(240, 180, 800, 520));
        menu.SettingPanel = settings;
        Label(scene, "Settings Title", settings, new Rect(240, 186, 800, 46), "Settings", 36f, color: AccentColor);
        // The game's own three controls are the first section; the desktop's sections follow.
        var general = scene.CreateObject("General Section", settings);

        // The sound, sensitivity and control widgets hang under the general section, so it can be
        // hidden as a whole while the title and the OK button, which belong to the settings panel,
        // stay.
        var sound = scene.CreateObject("Sound Toggle", general).AddComponent<Toggle>();
        sound.Rect = new Rect(300, 290, 680, 44);
        sound.Label = "Sound";
        sound.Order = 2;
        // The new value is dropped here because ToggleSound takes no argument; the controller is
        // given the toggle itself through btnSound. The slider below follows the same pattern.
        sound.ValueChanged += _ => menu.ToggleSound();
        menu.btnSound = sound;

        Label(scene, "Sensitivity Label", general, new Rect(300, 344, 680, 30), "Steering wheel sensitivity", 24f, TextAlign.Left);
        var slider = scene.CreateObject("Sensitivity Slider", general).AddComponent<Slider>();
        slider.Rect = new Rect(300, 380, 680, 30);
        slider.MinValue = 0.1f;
        slider.MaxValue = 1f;
        slider.Order = 2;
        slider.ValueChanged += _ => menu.sensSlider();
        menu.sensitivitySlider = slider;

        Label(scene, "Controls Label", general, new Rect(300, 418, 680, 30), "Controls", 24f, TextAlign.Left);
        // What is kept in btnon, tilton and steeringon is the "Selected" indicator that ModeButton
        // returns, not the button. The strings passed to controlbtn are the keys that tell the
        // three modes apart, so they must stay in step with the controller.
        menu.btnon = ModeButton(scene, general, "Buttons", new Rect(300, 454, 200, 58), () => menu.controlbtn("buttonOn"));
        menu.tilton = ModeButton(scene, general, "Tilt", new Rect(540, 454, 200, 58), () => menu.controlbtn("tiltOn"));
        menu.steeringon = ModeButton(scene, general, "Steering Wheel", new Rect(780, 454, 200, 58), () => menu.controlbtn("steeringOn"));

        MakeButton(scene, "Ok Button", settings, new Rect(440, 628, 200, 60), "OK", menu.Ok, 32f, new Color(44, 150, 84));
        SettingsPanel.Build(scene, settings, general);

        // A null ShowOverride makes the comparison false, so the main panel shows. Any value
        // starting with lower-case "settings" opens the settings panel instead, and exactly one of
        // the two is left active.
        bool showSettings = ShowOverride?.StartsWith("settings", StringComparison.Ordinal) == true;
        settings.SetActive(showSettings);
        main.SetActive(!showSettings);
    }

    // The indicator is a green frame behind the button with a caption under it.
    static SceneObject ModeButton(Scene scene, SceneObject parent, string label, Rect rect, Action onClick)
    {
        var indicator = scene.CreateObject(label + " Selected", parent);
        var frame = indicator.AddComponent<Image>();
        // Grows the button's rect by 6 on each side: a button at (300, 454) sized 200 by 58 gets a
        // frame at (294, 448) sized 212 by 70.
        frame.Rect = new Rect(rect.X - 6, rect.Y - 6, rect.Width + 12, rect.Height + 12);
        frame.Color = SelectedColor;
        frame.CornerRadius = 0.4f;
        frame.Order = 1;
        Label(scene, label + " Selected Caption", indicator, new Rect(rect.X, rect.Y + rect.Height + 8, rect.Width, 24), "Selected", 20f, color: SelectedColor);
        // The button is a child of the parent, not of the indicator, so hiding the indicator
        // leaves the button in place. Labels over 10 characters get the smaller text: "Steering
        // Wheel" has 14 and uses 21, "Buttons" has 7 and uses 24.
        MakeButton(scene, label + " Button", parent, rect, label, onClick, label.Length > 10 ? 21f : 24f);
        // Each mode starts unmarked; the caller needs the returned indicator to show which one is
        // selected.
        indicator.SetActive(false);
        return indicator;
    }
}
