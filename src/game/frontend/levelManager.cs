using System.Collections;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>The level-selection scene: which levels are open, the pick, and the way on.</summary>
public class levelManager : Component
{
    public List<Button?> levelButton = new();
    public AudioClip? btnClickSound;
    public List<SceneObject?> Selection_Panel = new();
    public bool isback;

    public const float LoadDelay = 2f;

    protected internal override void Create()
    {
        if (Prefs.GetInt(PrefKeys.LevelNumber) == 0) Prefs.SetInt(PrefKeys.LevelNumber, 1);
        if (Prefs.GetInt(PrefKeys.LevelCompleted) == 0) Prefs.SetInt(PrefKeys.LevelCompleted, 2);
    }

    protected internal override void Start()
    {
        AdvertSteps.InitializeVideo(this);
        if (Prefs.GetInt(PrefKeys.Sound) == 1) AddComponent<AudioSource>();
        LevelsUnlocking();
    }

    protected internal override void FrameStep()
    {
        PressMainButton();
        if (!Input.GetKey(Key.Escape) || isback) return;
        Engine.LoadScene("MainMenu");
        isback = true;
    }

    // Enter with nothing focused presses the shown panel's main button: Next on the harbour
    // choice, the highest open level on the level panel.
    void PressMainButton()
    {
        if (Scene.Canvas.Focused != null || !ControlBindings.Current.AnyPressed(Input, GameAction.MenuPress)) return;
        if (PanelAt(0) is { ActiveSelf: true }) Next();
        else if (PanelAt(1) is { ActiveSelf: true })
        {
            int open = Math.Clamp(Prefs.GetInt(PrefKeys.LevelCompleted) - 1, LevelTable.FirstLevel, Math.Min(LevelTable.LastLevel, levelButton.Count));
            if (levelButton.Count >= open && levelButton[open - 1] is { Interactable: true }) levelSetting(open);
        }
    }

    // PrefKeys.LevelCompleted can reach 12, so the loop is bounded by the buttons too.
    public void LevelsUnlocking()
    {
        for (int i = 0; i < Prefs.GetInt(PrefKeys.LevelCompleted) - 1 && i < levelButton.Count; i++)
        {
            var b = levelButton[i];
            if (b != null) b.Interactable = true;
        }
    }

    public void levelSetting(int levelNum)
    {
        buttonClick();
        Prefs.SetInt(PrefKeys.LevelNumber, levelNum);
        StartSequence(waitForAds());
        StartSequence(ShowAdWhenReady());
    }

    public void SceneSetting(int sceneNum)
    {
        buttonClick();
        Prefs.SetInt(PrefKeys.SceneNumber, sceneNum);
        ShowPanel(1, 0);
    }

    public void Next()
    {
        buttonClick();
        ShowPanel(1, 0);
        StartSequence(ShowAdWhenReady());
    }

    public void BackToSceneSelection()
    {
        buttonClick();
        ShowPanel(0, 1);
    }

    public void BackToMainMenu()
    {
        buttonClick();
        Engine.LoadScene("MainMenu");
        StartSequence(ShowAdWhenReady());
    }

    public void buttonClick() => SoundGate.PlayOwn(this, btnClickSound);

    void ShowPanel(int show, int hide)
    {
        PanelAt(show)?.SetActive(true);
        PanelAt(hide)?.SetActive(false);
    }

    SceneObject? PanelAt(int index) => index < Selection_Panel.Count ? Selection_Panel[index] : null;

    // Scaled time on purpose: the pick is made in a running scene, and the scene change ends it.
    IEnumerator waitForAds()
    {
        yield return Wait.Seconds(LoadDelay);
        Engine.LoadScene("Loading");
    }

    IEnumerator ShowAdWhenReady() => AdvertSteps.ShowAdWhenReady(this);
}
