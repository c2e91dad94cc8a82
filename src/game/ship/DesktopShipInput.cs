using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>
/// Keyboard (and gamepad, which the desktop maps to keys) for the three control modes. Throttle
/// keys press the on-screen race and brake buttons, so they reach the same handlers a finger does;
/// the turn keys press left and right in button mode, tilt a virtual device in tilt mode and turn
/// the wheel in wheel mode.
/// </summary>
public class DesktopShipInput : Component
{
    public Button? raceButton;
    public Button? brakeButton;
    public Button? leftButton;
    public Button? rightButton;
    public Direction? wheel;
    /// <summary>Virtual tilt while a turn key is held, in g.</summary>
    public float tiltAmount = 0.5f;
    /// <summary>How fast the virtual device tilts toward its target, in g per second.</summary>
    public float tiltRate = 2f;
    /// <summary>Wheel turn rate while a turn key is held, degrees per second.</summary>
    public float wheelKeySpeed = 360f;

    float virtualTilt;
    readonly List<KeyButton> bindings = new();

    // The player's bindings are read every frame, so a change in the settings acts at once.
    static ControlBindings Keys => ControlBindings.Current;

    /// <summary>Throttle latched by toggle keys: +1 ahead, -1 astern, 0 stopped.</summary>
    public int LatchedThrottle { get; private set; }

    /// <summary>The virtual device's x tilt this component last wrote, in g.</summary>
    public float VirtualTilt => virtualTilt;

    protected internal override void Start()
    {
        Bind(raceButton, Array.Empty<Key>(), () => Toggling ? LatchedThrottle > 0 : Keys.AnyHeld(Input, GameAction.Ahead));
        Bind(brakeButton, Array.Empty<Key>(), () => Toggling ? LatchedThrottle < 0 : Keys.AnyHeld(Input, GameAction.Astern));
        Bind(leftButton, Array.Empty<Key>(), () => Mode == ControlMode.Button && Keys.AnyHeld(Input, GameAction.Left));
        Bind(rightButton, Array.Empty<Key>(), () => Mode == ControlMode.Button && Keys.AnyHeld(Input, GameAction.Right));
    }

    ControlMode Mode => ControlModes.Read(Prefs);

    void Bind(Button? button, Key[] keys, Func<bool>? extra)
    {
        if (button == null) return;
        var binding = AddComponent<KeyButton>();
        binding.Target = button;
        binding.Keys = keys;
        binding.Extra = extra;
        bindings.Add(binding);
    }

    bool Toggling => Options.On(Prefs, OptionKeys.ToggleThrottle);

    // Toggle keys: a press latches that direction, a second press of it stops, the other key
    // switches; for players who cannot hold a key.
    void LatchThrottle()
    {
        if (!Toggling) { LatchedThrottle = 0; return; }
        bool ahead = Keys.AnyPressed(Input, GameAction.Ahead), astern = Keys.AnyPressed(Input, GameAction.Astern);
        if (ahead) LatchedThrottle = LatchedThrottle == 1 ? 0 : 1;
        else if (astern) LatchedThrottle = LatchedThrottle == -1 ? 0 : -1;
    }

    /// <summary>+1 while only a right key is held, -1 for only a left key, else 0.</summary>
    public int TurnKeys => (Keys.AnyHeld(Input, GameAction.Right) ? 1 : 0) - (Keys.AnyHeld(Input, GameAction.Left) ? 1 : 0);

    protected internal override void FrameStep()
    {
        LatchThrottle();
        var mode = Mode;
        int turn = TurnKeys;
        float dt = Time.DeltaTime;

        // Leave a real sensor alone unless this component is tilting the device.
        if (mode == ControlMode.Tilt || virtualTilt != 0f)
        {
            float target = mode == ControlMode.Tilt ? (turn != 0 ? turn * tiltAmount : MouseTilt()) : 0f;
            virtualTilt = MathX.MoveTowards(virtualTilt, target, tiltRate * dt);
            var a = Input.Acceleration;
            Input.Acceleration = a with { X = virtualTilt };
        }

        if (mode == ControlMode.Wheel && turn != 0 && wheel != null)
            wheel.TurnByKeys(turn * wheelKeySpeed * dt);
    }

    /// <summary>
    /// With the right mouse button held, the pointer's distance from the middle of the screen
    /// tilts the device: a quarter of the screen's width either side is full tilt.
    /// </summary>
    float MouseTilt()
    {
        if (!Input.SecondaryButton || Input.ScreenWidth <= 0) return 0f;
        float half = Input.ScreenWidth / 2f;
        return MathX.Clamp((Input.PointerGui.X - half) / (half / 2f), -1f, 1f) * tiltAmount;
    }

    protected internal override void OnDisable()
    {
        // A key binding on this object releases its button itself when the object goes off.
        foreach (var b in bindings) b.Enabled = false;
    }

    protected internal override void OnEnable()
    {
        foreach (var b in bindings) b.Enabled = true;
    }
}
