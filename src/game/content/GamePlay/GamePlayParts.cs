using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Turns a dock marker slowly so it catches the eye.</summary>
public sealed class MarkerSpin : Component
{
    public float degreesPerSecond = 40f;
    protected internal override void FrameStep() => Transform.RotateLocal(System.Numerics.Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
}

/// <summary>Shows the skip button while the passengers disembark, and hides it once the mission has ended.</summary>
public sealed class SkipButtonVisibility : Component
{
    gameManager? director;
    SceneObject? button;

    public void Bind(gameManager d, SceneObject b) { director = d; button = b; }

    protected internal override void FrameStep()
    {
        if (director == null || button == null) return;
        bool show = director.shouldStart && director.stopTimer
            && !director.unBoardingDone && !director.gameOver && !director.missionCompleted;
        if (button.ActiveSelf != show) button.SetActive(show);
    }
}

/// <summary>Keyboard for the gameplay scene's panels: Enter starts the level from the briefing; menus get arrow-key focus while a dialog is up.</summary>
public sealed class GamePlayKeys : Component
{
    GamePlayUi? ui;
    public void Bind(GamePlayUi u) => ui = u;

    protected internal override void FrameStep()
    {
        if (ui == null) return;
        bool dialog = ui.PauseDialog.ActiveSelf || ui.CompleteDialog.ActiveSelf || ui.FailDialog.ActiveSelf;
        Scene.Canvas.KeyboardNavigation = dialog;
        if (ui.Briefing.ActiveInHierarchy && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
            ui.PlayButton.Click();
    }
}

/// <summary>Writes the mission's score and the time left into the level-complete dialog each time it is shown.</summary>
public sealed class DialogScore : Component
{
    public gameManager? director;
    public Text? text;
    public string prefix = "";
    /// <summary>The time left, as the HUD's clock showed it when it stopped.</summary>
    public Text? timeLeft;

    protected internal override void OnEnable()
    {
        if (director == null) return;
        if (text != null) text.Content = $"{prefix}Score {director.gameplayScore}";
        if (timeLeft != null) timeLeft.Content = "Time left " + gameManager.FormatClock(director.minutes, director.seconds, director.miliseconds);
    }
}

/// <summary>
/// While a dialog hides the HUD, says what the HUD would: on the pause dialog the time left, the
/// stops to go and the next one; on the failure dialog how many stops were still to do.
/// </summary>
public sealed class DialogStatus : Component
{
    public gameManager? director;
    public Text? text;
    /// <summary>The pause dialog's top line: the time left, where the player looks first.</summary>
    public Text? clock;
    public bool paused;
    public const string NotStarted = "press PLAY on the briefing to start";
    NextStop? next;
    Frontend.NextStopLabel? hudLine;
    bool searched;

    protected internal override void OnEnable()
    {
        if (director is not { } g || text == null) return;
        // Paused on the briefing: the level's own figures, which the director takes only at PLAY.
        if (paused && !g.shouldStart && LevelTable.TryGet(Prefs.GetInt(PrefKeys.LevelNumber), out var row))
        {
            float t = row.GameTime, m = MathF.Floor(t / 60f), sec = MathF.Floor(t - m * 60f);
            if (clock != null) clock.Content = gameManager.FormatClock(m, sec, 0f) + " on the clock";
            int stops = row.PickupParking + row.FinalParking;
            text.Content = $"{stops} stops to make\n{NotStarted}";
            return;
        }
        int total = g.pickupParking + g.finalParking, left = Math.Clamp(g.totalParkings, 0, total);
        if (!paused)
        {
            text.Content = $"{left} of {total} stops still to do";
            return;
        }
        // Found at the first pause: the map's tracker is built after the dialogs.
        if (!searched)
        {
            next = Scene.FindComponents<NextStop>(includeInactive: true).FirstOrDefault();
            hudLine = Scene.FindComponents<Frontend.NextStopLabel>(includeInactive: true).FirstOrDefault();
            searched = true;
        }
        next?.Refresh();
        if (clock != null) clock.Content = gameManager.FormatClock(g.minutes, g.seconds, g.miliseconds) + " left";
        // The HUD's own line where there is one: near a dock it says where the box is, which a
        // player pauses to read.
        string line = hudLine?.Shown is { Length: > 0 } shown ? shown : Frontend.NextStopLabel.For(g, next?.Kind ?? StopKind.Dock);
        text.Content = $"{left} of {total} stops to go\n{line}";
    }
}
