/*
 * Each choice goes straight to the preference store and Refresh then redraws the controls from it,
 * so the labels show what was stored. Rebinding runs over several frames: BeginCapture marks the
 * waiting action, FrameStep watches for a key, and CancelCapture ends the wait whether a key was
 * taken or not. While an action waits, the canvas's keyboard navigation is off, so each way out
 * goes through CancelCapture to restore it. Pages, Tabs and Rows must be filled from outside
 * before Start draws them.
 */
using System.Globalization;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>
/// The settings panel's sections beside the game's own controls: display, controls (the key
/// table, rebound by pressing the new key) and accessibility. Every choice is stored at once.
/// </summary>
public class SettingsSections : Component
{
    public enum Section { General, Display, Controls, Access }

    public readonly Dictionary<Section, SceneObject> Pages = new();
    public readonly Dictionary<Section, Button> Tabs = new();
    public Toggle? fullscreen, vsync, frameTime, reduceMotion, pauseOnFocusLoss, toggleThrottle;
    public Button? frameCap, textSize, gameSpeed, reset;
    public Text? message;
    public readonly Dictionary<GameAction, (Button row, Text keys)> Rows = new();

    public Section Shown { get; private set; } = Section.General;
    /// <summary>The action waiting for its new key, or null.</summary>
    public GameAction? Capturing { get; private set; }
    /// <summary>
    /// The frames in which a capture began and last ended; -1 matches no frame, so TakesKeys starts
    /// out false.
    /// </summary>
    long captureFrame, endedFrame = -1;
    bool navigationBefore;

    /// <summary>Keys belong to the table this frame (waiting for a key, or one just taken).</summary>
    public bool TakesKeys => Capturing != null || endedFrame == Time.FrameCount;

    static readonly Color TabOn = new(240, 176, 48), TabOff = new(38, 104, 160);

    protected internal override void Start()
    {
        Refresh();
        Show(Shown);
    }

    public void Show(Section s)
    {
        // A capture left open would take the next key pressed on another page as a binding.
        CancelCapture();
        Shown = s;
        foreach (var (k, page) in Pages) page.SetActive(k == s);
        foreach (var (k, tab) in Tabs) tab.Color = k == s ? TabOn : TabOff;
        reset?.SceneObject.SetActive(s == Section.Controls);
        if (message != null) message.Content = s == Section.Controls ? "Pick an action, then press its new key." : "";
    }

    /// <summary>Shows every stored choice; toggles are set quietly so nothing is written back.</summary>
    public void Refresh()
    {
        fullscreen?.SetWithoutNotify(Options.On(Prefs, OptionKeys.Fullscreen));
        vsync?.SetWithoutNotify(!Options.On(Prefs, OptionKeys.VSyncOff));
        frameTime?.SetWithoutNotify(Options.On(Prefs, OptionKeys.ShowFrameTime));
        reduceMotion?.SetWithoutNotify(Options.ReduceMotion(Prefs));
        pauseOnFocusLoss?.SetWithoutNotify(Options.PauseOnFocusLoss(Prefs));
        toggleThrottle?.SetWithoutNotify(Options.On(Prefs, OptionKeys.ToggleThrottle));
        // A stored -1 comes back as 0 and shows "none"; a missing choice comes back as 60.
        int cap = Options.FrameCap(Prefs, Options.GameFrameCap);
        if (frameCap != null) frameCap.Label = "Frame cap: " + (cap <= 0 ? "none" : cap.ToString(CultureInfo.InvariantCulture));
        if (textSize != null) textSize.Label = $"Text size: {(int)MathF.Round(Options.TextScale(Prefs) * 100f)} %";
        if (gameSpeed != null) gameSpeed.Label = $"Game speed: {Options.ClockRate(Prefs).ToString("0.00", CultureInfo.InvariantCulture)}x";
        foreach (var (a, (_, keys)) in Rows)
            keys.Content = Capturing == a ? "press a key (Escape: cancel)" : ControlBindings.Current.KeysText(a);
    }

    /// <summary>
    /// VSyncOff and KeepRunningUnfocused store the opposite of what their toggles show, so for
    /// these the caller passes the inverted state.
    /// </summary>
    public void SetFlag(string key, bool on) { Prefs.SetInt(key, on ? 1 : 0); Refresh(); }

    public void NextFrameCap()
    {
        int now = Options.FrameCap(Prefs, Options.GameFrameCap);
        // "None" reads as 0 and falls to the last arm, giving the cycle 30, 60, 120, none, 30.
        // With nothing stored the first press gives 120.
        int next = now switch { 30 => 60, 60 => 120, 120 => -1, _ => 30 };
        Prefs.SetInt(OptionKeys.FrameCap, next);
        Refresh();
    }

    public void NextTextSize()
    {
        int now = (int)MathF.Round(Options.TextScale(Prefs) * 100f);
        // 150 wraps to a stored 0, which TextScale reads as 100 percent.
        Prefs.SetInt(OptionKeys.TextSize, now switch { 100 => 125, 125 => 150, _ => 0 });
        Refresh();
    }

    public void NextGameSpeed()
    {
        Prefs.SetInt(OptionKeys.GameSpeed, Options.ClockRate(Prefs) < 1f ? 0 : 75);
        Refresh();
    }

    public void BeginCapture(GameAction a)
    {
        // Picking a second row during a capture must not save the navigation state again: it is
        // already off, and would stay off afterwards.
        if (Capturing == null) navigationBefore = Scene.Canvas.KeyboardNavigation;
        Capturing = a;
        captureFrame = Time.FrameCount;
        // Arrows and Enter must reach the table, not move the focus.
        Scene.Canvas.KeyboardNavigation = false;
        Say($"{ControlBindings.Names[a]}: press the new key, or Escape to cancel.");
        Refresh();
    }

    /// <summary>
    /// Does nothing when no action waits, so callers need not check first. Capturing is cleared
    /// before Refresh, or the row would keep its prompt.
    /// </summary>
    void CancelCapture()
    {
        if (Capturing == null) return;
        Capturing = null;
        endedFrame = Time.FrameCount;
        Scene.Canvas.KeyboardNavigation = navigationBefore;
        Refresh();
    }

    public void ResetKeys()
    {
        CancelCapture();
        ControlBindings.Current.Reset();
        Save();
        Say("Every key is back to its default.");
        Refresh();
    }

    void Say(string text) { if (message != null) message.Content = text; }

    void Save()
    {
        if (ControlBindings.SavePath is { } path) ControlBindings.Current.Save(path, Log);
    }

    protected internal override void FrameStep()
    {
        // The key that pressed the row is still down-this-frame when capture starts; without the
        // frame test it could become the binding at once.
        if (Capturing is not { } action || Time.FrameCount == captureFrame) return;
        Key pressed = Key.None;
        // If two keys go down in one frame, the lower enum value wins.
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (Input.GetKeyDown(k)) { pressed = k; break; }
        if (pressed == Key.None) return;
        // Pause and MenuBack may be bound to Escape itself, so for them it counts as the new key.
        if (pressed == Key.Escape && action is not (GameAction.Pause or GameAction.MenuBack))
        {
            CancelCapture();
            Say("Nothing changed.");
            return;
        }
        // Rebind returns null on success, else the reason. It runs before CancelCapture so that
        // the redraw there shows the new keys.
        string? refused = ControlBindings.Current.Rebind(action, pressed);
        CancelCapture();
        if (refused != null) { Say($"Not changed: {refused}."); return; }
        Save();
        Say($"{ControlBindings.Names[action]} is now {ControlBindings.Current.KeysText(action)}.");
        Refresh();
    }

    protected internal override void OnDisable() => CancelCapture();
}
