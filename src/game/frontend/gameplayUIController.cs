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

    bool wasFocused = true;

    // The back key does what the pause button does, so the clock stops; while paused it resumes.
    // Losing the window's focus mid-play pauses the same way, unless the player turned that off.
    protected internal override void FrameStep()
    {
        bool focused = Input.Focused;
        if (wasFocused && !focused && Options.PauseOnFocusLoss(Prefs) && InPlay() && CanPause()) Pause();
        wasFocused = focused;

        if (!ControlBindings.Current.AnyPressed(Input, GameAction.Pause)) return;
        if (gameManager.isgamePause && DialogUp(PauseDialog)) Resume();
        else if (CanPause())
        {
            Pause();
            isPause = true;
        }
    }

    bool DialogUp(int index) => dialogManager != null && index < dialogManager.MenuList.Count && dialogManager.MenuList[index] is { ActiveSelf: true };

    // Not over a result dialog, and not once a result has frozen the game.
    bool CanPause()
    {
        if (gameManager.isgamePause || Time.TimeScale == 0f) return false;
        if (dialogManager != null) foreach (var d in dialogManager.MenuList) if (d is { ActiveSelf: true }) return false;
        return true;
    }

    // The level has started and has no outcome yet; before play there is no clock to stop.
    bool InPlay() => Find(gameManager.ObjectName)?.GetComponent<gameManager>() is not { } g
        || (g.shouldStart && !g.gameOver && !g.missionCompleted && !g.stopTimer);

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
