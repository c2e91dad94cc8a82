/*
 * Runs the main menu scene on top of the preference store, which holds sound, sensitivity and the
 * control mode. Create writes first-start values, then Start reads the store into the switches and
 * settles the control mode, so Create has to come first. After that the public methods answer the
 * menu's controls, while FrameStep maps the back and press keys onto the same Ok and Play. The
 * control mode is three flags, Steering, Tilt and Button, and every change here sets one to 1 and
 * the other two to 0.
 */
using System.Collections;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>The main menu: first-start settings, the two panels, control mode, sound and links.</summary>
public class menuController : Component
{
    public List<Image?> Logo = new();
    public Toggle? btnSound;
    public Toggle? btnSteering;
    public Toggle? btnTilt;
    public SceneObject? steeringon;
    public SceneObject? steeringoff;
    public SceneObject? tilton;
    public SceneObject? tiltoff;
    public SceneObject? btnon;
    public SceneObject? btnoff;
    public Slider? sensitivitySlider;
    public SceneObject? MainMenu;
    public SceneObject? SettingPanel;
    public SceneObject? mainCamera;
    public AudioClip? btnClickSound;
    public bool isback;

    public const string MusicObjectName = "MainMenu Music";

    // Runs at creation so the gameplay scene can never be reached without a control mode.
    protected internal override void Create()
    {
        // A non-zero GameStartFirst means the defaults were written before; going on would
        // overwrite the player's own choices at each visit.
        if (Prefs.GetInt(PrefKeys.GameStartFirst) != 0) return;
        Prefs.SetInt(PrefKeys.Button, 1);
        Prefs.SetInt(PrefKeys.Steering, 0);
        Prefs.SetInt(PrefKeys.Tilt, 0);
        btnon?.SetActive(true);
        tilton?.SetActive(false);
        steeringon?.SetActive(false);
        Prefs.SetInt(PrefKeys.GameStartFirst, 1);
        Prefs.SetFloat(PrefKeys.Sensitivity, 0.5f);
    }

    protected internal override void Start()
    {
        AdvertSteps.InitializeVideo(this);
        AdvertSteps.RequestInterstitial(this);
        AdvertSteps.RequestBanner(this);

        if (sensitivitySlider != null) sensitivitySlider.Value = Prefs.GetFloat(PrefKeys.Sensitivity);

        // The click source exists only when sound was on as the menu opened.
        if (Prefs.GetInt(PrefKeys.Sound) == 1) AddComponent<AudioSource>();

        isback = false;

        int sound = Prefs.GetInt(PrefKeys.Sound);
        if (btnSound != null)
        {
            // A stored value other than 0 or 1 leaves the switch as the scene has it.
            if (sound == 1) btnSound.IsOn = true;
            else if (sound == 0) btnSound.IsOn = false;
        }

        ReconcileControlMode();
    }

    // Each test reads the store afresh, so steering beats tilt and tilt beats buttons.
    void ReconcileControlMode()
    {
        // With Steering and Tilt both 1, this block zeroes Tilt and Button, so the two tests below
        // fail and steering stays. If no flag is 1, neither store nor indicators change.
        if (Prefs.GetInt(PrefKeys.Steering) == 1)
        {
            Prefs.SetInt(PrefKeys.Tilt, 0);
            Prefs.SetInt(PrefKeys.Button, 0);
            ShowIndicators(button: false, tilt: false, steering: true);
        }
        if (Prefs.GetInt(PrefKeys.Tilt) == 1)
        {
            Prefs.SetInt(PrefKeys.Steering, 0);
            Prefs.SetInt(PrefKeys.Button, 0);
            ShowIndicators(button: false, tilt: true, steering: false);
        }
        if (Prefs.GetInt(PrefKeys.Button) == 1)
        {
            Prefs.SetInt(PrefKeys.Tilt, 0);
            Prefs.SetInt(PrefKeys.Steering, 0);
            ShowIndicators(button: true, tilt: false, steering: false);
        }
    }

    /// <summary>
    /// Switches only the three "on" marks; callers pass exactly one true, matching the flag they
    /// have just stored.
    /// </summary>
    void ShowIndicators(bool button, bool tilt, bool steering)
    {
        btnon?.SetActive(button);
        tilton?.SetActive(tilt);
        steeringon?.SetActive(steering);
    }

    SettingsSections? keyTable;

    // Escape closes the settings panel before it quits; Enter with nothing focused presses the
    // shown panel's main button (Play, or OK in the settings).
    protected internal override void FrameStep()
    {
        // Inactive objects are searched too, since the sections may sit on a hidden panel. The
        // result is kept, and the search repeats each frame until one is found.
        keyTable ??= Scene.FindComponents<SettingsSections>(includeInactive: true).FirstOrDefault();
        // An Escape that cancels a rebind must not also close the settings. TakesKeys stays true
        // for the rest of that frame, so this holds whichever component steps first.
        if (keyTable is { TakesKeys: true }) return;
        var keys = ControlBindings.Current;
        bool settingsOpen = SettingPanel != null && SettingPanel.ActiveSelf;
        if (keys.AnyPressed(Input, GameAction.MenuBack))
        {
            if (settingsOpen) Ok();
            else if (!isback) Engine.Host.Quit();
            // Leaves even when nothing was done, so one frame never handles both back and press.
            return;
        }
        if (Scene.Canvas.Focused == null && keys.AnyPressed(Input, GameAction.MenuPress))
        {
            // Ok swaps the panels within this frame; the else keeps the same key press from
            // starting the game too.
            if (settingsOpen) Ok();
            else if (MainMenu == null || MainMenu.ActiveSelf) Play();
        }
    }

    public void Play()
    {
        buttonClick();
        // Loads by position, so the level selection scene has to stay at index 1 of the scene
        // list.
        Engine.LoadScene(1);
        AdvertSteps.VideoOrInterstitial(this, ShowAdWhenReady);
    }

    public void Setting()
    {
        SettingPanel?.SetActive(true);
        MainMenu?.SetActive(false);
        buttonClick();
        StartSequence(ShowAdWhenReady());
    }

    /// <summary>
    /// Only swaps the panels: the settings were stored as they were changed, so there is nothing to
    /// save or undo here.
    /// </summary>
    public void Ok()
    {
        buttonClick();
        SettingPanel?.SetActive(false);
        MainMenu?.SetActive(true);
        StartSequence(ShowAdWhenReady());
    }

    public void Rate()
    {
        buttonClick();
        LinkSettings.Open(Engine.Host, LinkSettings.StorePage, Log);
    }

    /// <summary>
    /// An empty SecondLink makes Open return false before it logs, so the button then only clicks.
    /// </summary>
    public void More()
    {
        buttonClick();
        LinkSettings.Open(Engine.Host, LinkSettings.SecondLink, Log);
    }

    public void ToggleSound()
    {
        // Without the switch there is no choice to store; reading it as off would silence the game.
        if (btnSound == null) return;
        bool on = btnSound.IsOn;
        Prefs.SetInt(PrefKeys.Sound, on ? 1 : 0);
        // The music object is found by name and told by message name, so renaming either side
        // breaks the link without a compile error. If the object is missing, the choice is still
        // stored.
        Find(MusicObjectName)?.SendMessage(on ? "MusicOn" : "MusicOff");
    }

    /// <summary>
    /// The strings must match what the scene's controls send; null or an unknown one matches no
    /// case and keeps the current mode.
    /// </summary>
    public void controlbtn(string? b)
    {
        switch (b)
        {
            case "steeringOn":
                Prefs.SetInt(PrefKeys.Steering, 1);
                Prefs.SetInt(PrefKeys.Tilt, 0);
                Prefs.SetInt(PrefKeys.Button, 0);
                ShowIndicators(button: false, tilt: false, steering: true);
                break;
            case "tiltOn":
                Prefs.SetInt(PrefKeys.Tilt, 1);
                Prefs.SetInt(PrefKeys.Steering, 0);
                Prefs.SetInt(PrefKeys.Button, 0);
                ShowIndicators(button: false, tilt: true, steering: false);
                break;
            case "buttonOn":
                Prefs.SetInt(PrefKeys.Button, 1);
                Prefs.SetInt(PrefKeys.Steering, 0);
                Prefs.SetInt(PrefKeys.Tilt, 0);
                ShowIndicators(button: true, tilt: false, steering: false);
                break;
        }
    }

    /// <summary>
    /// Writes the slider's value as it stands, with no scaling or clamping; Start puts the same
    /// number back on the next visit.
    /// </summary>
    public void sensSlider()
    {
        if (sensitivitySlider != null) Prefs.SetFloat(PrefKeys.Sensitivity, sensitivitySlider.Value);
    }

    public void buttonClick() => SoundGate.PlayOwn(this, btnClickSound);

    IEnumerator ShowAdWhenReady() => AdvertSteps.ShowAdWhenReady(this);
}
