/*
 * Builds the gameplay canvas on a 1280 by 720 layout and keeps references to the parts that get
 * switched, written to or listened on. Build comes first: it creates the objects, leaves the
 * switchable groups inactive and returns the filled instance. Wire then runs once on that
 * instance, adding score and status components, creating the dialog buttons and subscribing the
 * controllers; a second call would double the buttons and subscriptions. Visibility follows the
 * parent chain, so whatever hangs under the HUD vanishes with it, while the wheel, briefing,
 * parking message, skip button and dialogs are switched on their own.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>The gameplay scene's canvas: HUD, ship controls, briefing panel, parking message and dialogs.</summary>
public sealed class GamePlayUi
{
    public SceneObject Hud = null!;
    /// <summary>
    /// Parent of both boatControls and LeftRight. A pedal shows once Hud, BoatControl and its own
    /// group are all active, because each of these starts inactive.
    /// </summary>
    public SceneObject BoatControl = null!;
    public SceneObject BoatControls = null!;
    public SceneObject LeftRight = null!;
    /// <summary>
    /// Has no HUD parent, so hiding the HUD leaves the wheel as it is; it needs its own SetActive.
    /// </summary>
    public SceneObject Steering = null!;
    public SceneObject Briefing = null!;
    public SceneObject PauseDialog = null!, CompleteDialog = null!, FailDialog = null!;
    public SceneObject SkipButton = null!;
    public Text DockCountdown = null!, SpeedCaption = null!;
    /// <summary>
    /// A HarbourMiniMap given one of these as its frame paints the frame's colour into its picture
    /// at Start and then clears the frame's alpha, so the colour has to be set before that.
    /// </summary>
    public Image MiniMapFrame = null!, PauseMapFrame = null!;
    public Text Speed = null!, Score = null!, ScorePopup = null!, Clock = null!, Stops = null!, Reason = null!, Parking = null!, Objective = null!;
    public Slider Health = null!;
    public Button Race = null!, Brake = null!, Left = null!, Right = null!, PlayButton = null!, PauseButton = null!;
    public Direction Wheel = null!;
    /// <summary>
    /// CompleteText and PauseClock are the body labels that Dialog hands back, as Reason is for the
    /// fail dialog.
    /// </summary>
    public Text CompleteText = null!, CompleteTimeLeft = null!, PauseStatus = null!, FailStatus = null!, PauseClock = null!;
    /// <summary>
    /// Chosen in Build from the level and copied into DialogScore by Wire, so a change after Wire
    /// does not reach the dialog.
    /// </summary>
    public string CompletePrefix = "";

    static readonly Color HudPanel = new(10, 30, 52, 190);
    static readonly Color Go = new(46, 160, 90);
    static readonly Color Stop = new(196, 64, 52);

    public static GamePlayUi Build(Scene scene, int level)
    {
        var ui = new GamePlayUi();
        // A height of 0 counts as 1, so the wheel scaling below starts from a positive number.
        int screenH = Math.Max(1, scene.Engine.Input.ScreenHeight);

        // HUD: hidden until play, while dialogs and dock shots are up, and at unboarding.
        ui.Hud = scene.CreateObject("HUD");
        ui.Hud.SetActive(false);
        var hud = ui.Hud;
        Panel(scene, "Score Panel", hud, new Rect(16, 14, 230, 50), Widget.TopLeft);
        ui.Score = Label(scene, "Score", hud, new Rect(28, 16, 210, 46), "0", 30, TextAlign.Left, Widget.TopLeft);
        Label(scene, "Score Caption", hud, new Rect(120, 16, 116, 46), "score", 20, TextAlign.Right, Widget.TopLeft, new Color(170, 200, 220));
        ui.ScorePopup = Label(scene, "Score Popup", hud, new Rect(28, 68, 210, 44), "+25", 34, TextAlign.Left, Widget.TopLeft, MenuWidgets.AccentColor);
        // The popup waits inactive; its "+25" is just the starting text.
        ui.ScorePopup.SceneObject.SetActive(false);

        Panel(scene, "Clock Panel", hud, new Rect(530, 10, 220, 56), Widget.Top);
        ui.Clock = Label(scene, "Clock", hud, new Rect(530, 12, 220, 52), "0", 38, TextAlign.Center, Widget.Top);
        var bar = scene.CreateObject("Hull Health", hud).AddComponent<Slider>();
        bar.Rect = new Rect(540, 74, 200, 16);
        bar.Anchor = Widget.Top;
        // A readout, not a control: Interactable is off so the player cannot drag it, and it
        // starts full at 100 on a 0 to 100 range.
        bar.MinValue = 0; bar.MaxValue = 100; bar.WholeNumbers = true; bar.Interactable = false;
        bar.SetWithoutNotify(100);
        bar.Fill = new Color(80, 200, 110);
        bar.Order = 2;
        ui.Health = bar;
        Label(scene, "Hull Caption", hud, new Rect(440, 68, 92, 28), "hull", 20, TextAlign.Right, Widget.Top, new Color(190, 210, 225));

        ui.DockCountdown = Label(scene, "Dock Countdown", hud, new Rect(440, 100, 400, 44), "", 32, TextAlign.Center, Widget.Top, DockMarkers.Counting);
        ui.DockCountdown.SceneObject.SetActive(false);

        Panel(scene, "Stops Panel", hud, new Rect(1010, 14, 168, 50), Widget.TopRight);
        ui.Stops = Label(scene, "Stops Left", hud, new Rect(1020, 16, 60, 46), "0", 30, TextAlign.Left, Widget.TopRight);
        Label(scene, "Stops Caption", hud, new Rect(1060, 16, 110, 46), "stops left", 20, TextAlign.Right, Widget.TopRight, new Color(170, 200, 220));
        // The click action is empty because the controllers are not known yet. Wire subscribes
        // Pause to Clicked later, and does likewise for the play and skip buttons.
        ui.PauseButton = MenuWidgets.MakeButton(scene, "Pause Button", hud, new Rect(1192, 12, 72, 54), "II", () => { }, 30);
        ui.PauseButton.Anchor = Widget.TopRight;

        Panel(scene, "Speed Panel", hud, new Rect(560, 636, 160, 70), Widget.Bottom);
        ui.Speed = Label(scene, "Speed", hud, new Rect(560, 634, 160, 48), "0.0", 36, TextAlign.Center, Widget.Bottom);
        ui.SpeedCaption = Label(scene, "Speed Caption", hud, new Rect(560, 676, 160, 26), "speed", 18, TextAlign.Center, Widget.Bottom, new Color(170, 200, 220));

        // The harbour map, under the score, clear of the controls.
        ui.MiniMapFrame = scene.CreateObject("Harbour Map", hud).AddComponent<Image>();
        // Keep this square: the map shows a square of the world, so unequal sides would stretch
        // it.
        ui.MiniMapFrame.Rect = new Rect(16, 122, 200, 200);
        ui.MiniMapFrame.Anchor = Widget.TopLeft;
        ui.MiniMapFrame.Color = HudPanel;
        ui.MiniMapFrame.CornerRadius = 0.05f;

        // Controls, inside the HUD so a dialog or a dock shot hides them too.
        ui.BoatControl = scene.CreateObject("BoatControl", hud);
        ui.BoatControl.SetActive(false);
        ui.BoatControls = scene.CreateObject("boatControls", ui.BoatControl);
        ui.BoatControls.SetActive(false);
        ui.Race = Pedal(scene, "Race", ui.BoatControls, new Rect(1136, 430, 124, 124), "AHEAD", Go, Textures.Race);
        ui.Brake = Pedal(scene, "Brake", ui.BoatControls, new Rect(1136, 572, 124, 124), "ASTERN", Stop, Textures.Brake);
        ui.LeftRight = scene.CreateObject("button", ui.BoatControl);
        ui.LeftRight.SetActive(false);
        // The steering pair passes BottomLeft to override Pedal's default corner, as its
        // rectangles lie at the left of the layout.
        ui.Left = Pedal(scene, "Left", ui.LeftRight, new Rect(24, 572, 124, 124), "LEFT", MenuWidgets.ButtonColor, Textures.ArrowLeft, Widget.BottomLeft);
        ui.Right = Pedal(scene, "Right", ui.LeftRight, new Rect(164, 572, 124, 124), "RIGHT", MenuWidgets.ButtonColor, Textures.ArrowRight, Widget.BottomLeft);

        // The wheel draws itself in the GUI pass in window pixels, so size it to the window.
        ui.Steering = scene.CreateObject("Steering");
        ui.Steering.SetActive(false);
        ui.Wheel = ui.Steering.AddComponent<Direction>();
        ui.Wheel.wheelTexture = Textures.SteeringWheel;
        // Scales the 720-high layout by hand: a 1080-high window gives a size of 384 and an offset
        // of 38 (37.5 rounded). The height is read once in Build, so nothing here follows a later
        // resize.
        ui.Wheel.wheelSize = MathF.Round(256f * screenH / 720f);
        ui.Wheel.RectX = ui.Wheel.RectY = MathF.Round(25f * screenH / 720f);

        // Briefing panel, typed by the objective typer when it appears.
        ui.Briefing = scene.CreateObject("Briefing");
        ui.Briefing.SetActive(false);
        MenuWidgets.Panel(scene, "Briefing Panel", new Rect(290, 140, 700, 420), ui.Briefing);
        // A level below 1 is shown as "Level 1".
        MenuWidgets.Label(scene, "Briefing Title", ui.Briefing, new Rect(310, 160, 660, 60), $"Level {Math.Max(1, level)}", 44, TextAlign.Center, MenuWidgets.AccentColor);
        // Left-aligned, so the typed lines grow to the right instead of sliding as they re-centre.
        ui.Objective = MenuWidgets.Label(scene, "Objective", ui.Briefing, new Rect(350, 240, 600, 190), "", 30, TextAlign.Left);
        ui.PlayButton = MenuWidgets.MakeButton(scene, "Play", ui.Briefing, new Rect(530, 460, 220, 70), "PLAY", () => { }, 36, Go);

        // Created without a parent, so the message can show while the HUD is hidden.
        ui.Parking = MenuWidgets.Label(scene, "Parking Text", null, new Rect(290, 110, 700, 60), "", 36, TextAlign.Center, Color.White);
        ui.Parking.Order = 3;
        // The backing is a child of the text, so switching the text object switches both. Its
        // order of 2 keeps it behind the text at 3.
        var backing = scene.CreateObject("Parking Backing", ui.Parking.SceneObject).AddComponent<Image>();
        backing.Rect = new Rect(300, 108, 680, 64);
        backing.Color = HudPanel;
        backing.CornerRadius = 0.4f;
        backing.Order = 2;
        ui.Parking.SceneObject.SetActive(false);

        // Also parentless, so it can be offered while the HUD is down. The field holds the scene
        // object for switching; Wire fetches the Button from it again.
        ui.SkipButton = MenuWidgets.MakeButton(scene, "Skip", null, new Rect(1080, 620, 180, 70), "SKIP  >>", () => { }, 28).SceneObject;
        ui.SkipButton.GetComponent<Button>()!.Anchor = Widget.BottomRight;
        ui.SkipButton.SetActive(false);

        ui.PauseDialog = Dialog(scene, "Game Pause", "Paused", out var pauseBody);
        ui.PauseClock = pauseBody;
        ui.PauseMapFrame = scene.CreateObject("Game Pause Map", ui.PauseDialog).AddComponent<Image>();
        // Fits between the body label, which ends at y 304, and the button row at y 470. Like the
        // other dialog content it uses order 11, to lie over the panel at 10.
        ui.PauseMapFrame.Rect = new Rect(404, 304, 150, 150);
        ui.PauseMapFrame.Color = HudPanel;
        ui.PauseMapFrame.CornerRadius = 0.05f;
        ui.PauseMapFrame.Order = 11;
        ui.PauseStatus = MenuWidgets.Label(scene, "Game Pause Status", ui.PauseDialog, new Rect(572, 310, 312, 138), "", 24, TextAlign.Left, new Color(190, 210, 225));
        ui.PauseStatus.Order = 11;
        // The last level, or any number above it, gets the final title here and the matching
        // prefix below. Wire's lastLevel flag should agree, since it decides whether a NEXT button
        // exists.
        ui.CompleteDialog = Dialog(scene, "Level Completed", level >= LevelTable.LastLevel ? "Harbour Master!" : "Level Complete!", out var completeBody);
        ui.CompleteText = completeBody;
        ui.CompleteTimeLeft = MenuWidgets.Label(scene, "Level Completed Time Left", ui.CompleteDialog, new Rect(400, 300, 480, 50), "", 28);
        ui.CompleteTimeLeft.Order = 11;
        ui.CompletePrefix = level >= LevelTable.LastLevel ? "Every level is done!   " : "Every passenger is ashore.   ";
        ui.FailDialog = Dialog(scene, "Game Over", "Mission Failed", out var failBody);
        // The fail dialog's body label doubles as the reason line, so it is recoloured and
        // enlarged from Dialog's 28 to 34.
        ui.Reason = failBody;
        ui.Reason.Color = new Color(255, 190, 120);
        ui.Reason.FontSize = 34;
        ui.FailStatus = MenuWidgets.Label(scene, "Game Over Status", ui.FailDialog, new Rect(400, 318, 480, 50), "", 26);
        ui.FailStatus.Order = 11;
        return ui;
    }

    /// <summary>Wires the dialog buttons and the HUD's pause button to the controllers.</summary>
    public void Wire(gameplayUIController controller, gameManager director, bool lastLevel)
    {
        // Build must have filled the dialog and label fields before this point; they are null
        // until then.
        var score = CompleteDialog.AddComponent<DialogScore>();
        score.director = director;
        score.text = CompleteText;
        score.prefix = CompletePrefix;
        score.timeLeft = CompleteTimeLeft;
        // The pause and fail dialogs share one status component type, told apart by the paused
        // flag. Only the pause dialog passes a clock label, because the fail dialog's body is
        // taken by the reason.
        foreach (var (dialog, status, paused) in new[] { (PauseDialog, PauseStatus, true), (FailDialog, FailStatus, false) })
        {
            var d = dialog.AddComponent<DialogStatus>();
            (d.director, d.text, d.paused) = (director, status, paused);
            if (paused) d.clock = PauseClock;
        }
        PauseButton.Clicked += controller.Pause;
        PlayButton.Clicked += director.LetsPlay;
        SkipButton.GetComponent<Button>()!.Clicked += director.Skip;
        var scene = PauseDialog.Scene;
        DialogButtons(scene, PauseDialog, ("RESUME", controller.Resume), ("RETRY", controller.Retry), ("MENU", controller.Menu));
        // With no level to go on to, NEXT is left out, and the two remaining buttons get the wider
        // size.
        if (lastLevel) DialogButtons(scene, CompleteDialog, ("RETRY", controller.Retry), ("MENU", controller.Menu));
        else DialogButtons(scene, CompleteDialog, ("NEXT", controller.Next), ("RETRY", controller.Retry), ("MENU", controller.Menu));
        DialogButtons(scene, FailDialog, ("RETRY", controller.Retry), ("MENU", controller.Menu));
    }

    static SceneObject Dialog(Scene scene, string name, string title, out Text body)
    {
        // Layers within a dialog are dim 9, panel 10, text 11 and buttons 12; anything added must
        // pick its order to fit between them.
        var d = scene.CreateObject(name);
        // Dim the harbour (and the briefing, if the back key opened the pause dialog over it).
        var dim = scene.CreateObject(name + " Dim", d).AddComponent<Image>();
        // Reaches 2000 units past each side of the 1280 by 720 layout, so windows of other shapes
        // are dimmed to their edges too.
        dim.Rect = new Rect(-2000, -2000, 5280, 4720);
        dim.Color = new Color(4, 14, 26, 150);
        dim.Order = 9;
        var panel = MenuWidgets.Panel(scene, name + " Panel", new Rect(380, 150, 520, 420), d);
        var panelImage = panel.GetComponent<Image>()!;
        panelImage.Order = 10;
        panelImage.Color = MenuWidgets.PanelColor with { A = 250 };
        var t = MenuWidgets.Label(scene, name + " Title", d, new Rect(400, 172, 480, 64), title, 46, TextAlign.Center, MenuWidgets.AccentColor);
        t.Order = 11;
        body = MenuWidgets.Label(scene, name + " Text", d, new Rect(400, 244, 480, 60), "", 28);
        body.Order = 11;
        // Switched off last, so the dialog and all its children stay hidden until the object is
        // activated.
        d.SetActive(false);
        return d;
    }

    static void DialogButtons(Scene scene, SceneObject dialog, params (string label, Action action)[] buttons)
    {
        // Three buttons at 148 take 3 * 148 + 2 * 16 = 476 units and start at x 402; two at 200
        // take 416 and start at 432. Both fit the 520-wide panel, while four would need 848, so a
        // longer row needs a new width.
        float w = buttons.Length == 3 ? 148f : 200f, gap = 16f;
        float total = buttons.Length * w + (buttons.Length - 1) * gap;
        float x = 640f - total / 2f;
        foreach (var (label, action) in buttons)
        {
            // Turns "RETRY" into the object name "Retry", so a label needs at least one character.
            // The green colour is matched on the exact label text, so renaming NEXT or RESUME
            // loses it.
            var b = MenuWidgets.MakeButton(scene, label[0] + label[1..].ToLowerInvariant(), dialog, new Rect(x, 470, w, 70), label, action, 28,
                label == "NEXT" || label == "RESUME" ? Go : null);
            b.Order = 12;
            // Each button is inactive in its own right, so activating the dialog object alone does
            // not reveal it; the buttons have to be switched on as well.
            b.SceneObject.SetActive(false);
            x += w + gap;
        }
    }

    /// <summary>
    /// The HUD's own backing, kept apart from MenuWidgets.Panel because it needs an anchor and the
    /// translucent HUD colour.
    /// </summary>
    static void Panel(Scene scene, string name, SceneObject parent, Rect rect, System.Numerics.Vector2 anchor)
    {
        var img = scene.CreateObject(name, parent).AddComponent<Image>();
        img.Rect = rect;
        img.Anchor = anchor;
        img.Color = HudPanel;
        img.CornerRadius = 0.3f;
    }

    /// <summary>
    /// Adds an anchor to the menu label, so the text keeps to its screen edge as its panel does; a
    /// null colour is passed through for MenuWidgets to settle.
    /// </summary>
    static Text Label(Scene scene, string name, SceneObject parent, Rect rect, string content, float size, TextAlign align, System.Numerics.Vector2 anchor, Color? color = null)
    {
        var t = MenuWidgets.Label(scene, name, parent, rect, content, size, align, color);
        t.Anchor = anchor;
        return t;
    }

    static Button Pedal(Scene scene, string name, SceneObject parent, Rect rect, string label, Color color, Texture? icon, System.Numerics.Vector2? anchor = null)
    {
        // The label is a fallback: with an icon the text is left empty, and without one the word
        // appears. Wire subscribes nothing to the pedals, so their input has to be read elsewhere.
        var b = MenuWidgets.MakeButton(scene, name, parent, rect, icon == null ? label : "", () => { }, 22, color.WithAlpha(0.85f));
        b.Icon = icon;
        b.Anchor = anchor ?? Widget.BottomRight;
        b.CornerRadius = 0.5f;
        return b;
    }
}
