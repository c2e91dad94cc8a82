using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// Trial-scene helper: M cycles buttons → tilt → wheel by writing the three mode keys, shows the
/// mode on screen, and does what the director does at play for the new mode (which groups show).
/// </summary>
public class ControlModeSwitch : Component
{
    public SceneObject? turnButtons;
    public SceneObject? wheelObject;
    public SceneObject? btn;
    public ShipController? ship;
    public Text? modeText;
    public Text? hintText;
    public Key key = Key.M;

    public ControlMode Current { get; private set; }

    protected internal override void Start()
    {
        // A fresh preference store has no mode and no sensitivity; the trial starts on buttons.
        if (!ControlModes.IsStored(Prefs)) ControlModes.Write(Prefs, ControlMode.Button);
        if (Prefs.GetFloat(ControlModes.SensitivityKey) <= 0f) Prefs.SetFloat(ControlModes.SensitivityKey, 0.5f);
        Apply(ControlModes.Read(Prefs));
    }

    protected internal override void FrameStep()
    {
        if (Input.GetKeyDown(key)) Next();
        // Without a real device the player cannot feel the tilt, so show it.
        if (Current == ControlMode.Tilt && hintText != null)
            hintText.Content = $"{Hint(ControlMode.Tilt)}    tilt {Input.Acceleration.X:+0.00;-0.00;0.00} g";
    }

    public void Next()
    {
        var next = Current switch
        {
            ControlMode.Button => ControlMode.Tilt,
            ControlMode.Tilt => ControlMode.Wheel,
            _ => ControlMode.Button,
        };
        ControlModes.Write(Prefs, next);
        Apply(next);
    }

    void Apply(ControlMode mode)
    {
        Current = mode;
        turnButtons?.SetActive(mode == ControlMode.Button);
        wheelObject?.SetActive(mode == ControlMode.Wheel);
        if (mode != ControlMode.Button) btn?.SetActive(false);
        // The integrator fetches the wheel only at start; a switch mid-run hands it over here.
        if (mode == ControlMode.Wheel && ship != null && wheelObject != null)
            ship.steeringScript = wheelObject.GetComponent<Direction>();
        if (modeText != null) modeText.Content = $"Mode: {ControlModes.Label(mode)}   (M: next mode)";
        if (hintText != null) hintText.Content = Hint(mode);
    }

    public static string Hint(ControlMode mode) => mode switch
    {
        ControlMode.Tilt => "W / S: ahead / astern    A / D: tilt left / right",
        ControlMode.Wheel => "W / S: ahead / astern    A / D or drag the wheel: steer",
        _ => "W / S: ahead / astern    A / D: rudder left / right",
    };
}
