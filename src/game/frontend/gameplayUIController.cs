using System.Collections;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>The gameplay scene's pause button, dialog buttons and back key.</summary>
public class gameplayUIController : Component
{
    public menuManager? dialogManager;
    public AudioClip? btnClickSound;
    public bool isPause;

    public const int PauseDialog = 0;
    bool reportedNoDialogs;

    protected internal override void Start()
    {
        AdvertSteps.InitializeVideo(this);
        AdvertSteps.RequestInterstitial(this);
        isPause = false;
        if (Prefs.GetInt(PrefKeys.Sound) == 1) AddComponent<AudioSource>();
    }

    // The back key only shows the dialog: the game keeps running, and it works once per visit.
    protected internal override void FrameStep()
    {
        if (!Input.GetKey(Key.Escape) || isPause) return;
        Dialogs()?.LoadDialogBox(PauseDialog);
        isPause = true;
    }

    public void Pause()
    {
        buttonClick();
        gameManager.isgamePause = true;
        Dialogs()?.LoadDialogBox(PauseDialog);
        Time.TimeScale = 0f;
        AdvertSteps.VideoOrInterstitial(this, ShowAdWhenReady);
    }

    public void Resume()
    {
        buttonClick();
        Time.TimeScale = 1f;
        gameManager.isgamePause = false;
        Dialogs()?.UnLoadDialogBox(PauseDialog);
        StartSequence(ShowAdWhenReady());
    }

    public void Retry()
    {
        buttonClick();
        Time.TimeScale = 1f;
        Engine.LoadScene("GamePlay");
        StartSequence(ShowAdWhenReady());
    }

    public void Menu()
    {
        buttonClick();
        Time.TimeScale = 1f;
        Engine.LoadScene("MainMenu");
        StartSequence(ShowAdWhenReady());
    }

    // The time scale stays as it is; the loading and gameplay scenes cope with a frozen clock.
    public void Next()
    {
        buttonClick();
        Prefs.SetInt(PrefKeys.LevelNumber, Prefs.GetInt(PrefKeys.LevelNumber) + 1);
        Engine.LoadScene("Loading");
        StartSequence(ShowAdWhenReady());
    }

    public void buttonClick() => SoundGate.PlayOwn(this, btnClickSound);

    menuManager? Dialogs()
    {
        if (dialogManager == null && !reportedNoDialogs)
        {
            reportedNoDialogs = true;
            Log($"{nameof(gameplayUIController)} on {SceneObject.Name} has no dialog switcher; dialogs will not show");
        }
        return dialogManager;
    }

    IEnumerator ShowAdWhenReady() => AdvertSteps.ShowAdWhenReady(this);
}
