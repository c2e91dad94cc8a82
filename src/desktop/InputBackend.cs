using System.Numerics;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop;

/// <summary>Feeds the engine's input from the window: keys, mouse as finger 0, touches, a gamepad.</summary>
sealed class InputBackend
{
    internal static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    readonly bool[] pad = new bool[(int)Key.Count];
    const float StickDeadZone = 0.5f;
    const float TriggerThreshold = 0.3f;

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>True while the left button's press went to the advert overlay, until it is released.</summary>
    public bool SwallowPointer { get; set; }

    public Vector2 Mouse { get; private set; }

    /// <summary>The left button went down this frame, a click too quick for raylib's polled state included.</summary>
    public bool Pressed { get; private set; }

    PressLatch? latch;
    readonly KeyTaps keyTaps = new();
    bool latchTried;

    /// <summary>The key went down since the last frame, however quickly it came up again.</summary>
    public bool WasPressed(KeyboardKey k) => keyTaps.Tapped(k) || RL.IsKeyPressed(k);

    public void Poll(Engine engine, int width, int height)
    {
        var input = engine.Input;
        input.SetScreenSize(width, height);
        PollGamepad();
        keyTaps.Collect();
        foreach (var (key, rl) in KeyMap)
        {
            // A tap too quick for the key state is held for this one frame.
            bool down = RL.IsKeyDown(rl) || keyTaps.Tapped(rl);
            // Alt+Enter is the window's full-screen key, not the game's Enter.
            if (key == Key.Enter) down = (down || RL.IsKeyDown(KeyboardKey.KpEnter)) && !AltHeld();
            input.SetKey(key, down || pad[(int)key]);
        }
        Mouse = RL.GetMousePosition();
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        bool quick = Latch()?.QuickClick(held) ?? false;
        Pressed = RL.IsMouseButtonPressed(MouseButton.Left) || quick;
        // A quick click is held for this one frame, so widgets see it go down and, next frame, up.
        held |= quick;
        input.SecondaryButton = RL.IsMouseButtonDown(MouseButton.Right);
        if (!held) SwallowPointer = false;
        if (held && !SwallowPointer) input.SetPointer(0, Mouse);
        else input.SetHover(Mouse);
        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
            input.SetPointer(RL.GetTouchPointId(i) + 1, RL.GetTouchPosition(i));
        input.CommitPointers();
    }

    bool AltHeld() => RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt) || keyTaps.Tapped(KeyboardKey.LeftAlt) || keyTaps.Tapped(KeyboardKey.RightAlt);

    unsafe PressLatch? Latch()
    {
        if (latchTried) return latch;
        latchTried = true;
        latch = PressLatch.TryCreate(RL.GetWindowHandle(), out string? problem);
        if (latch == null) Console.Error.WriteLine($"input: quick clicks may be missed ({problem})");
        return latch;
    }

    bool padBackHeld;

    /// <summary>The pad's back button went down this frame (it closes an advert card, as Escape does).</summary>
    public bool PadBackPressed { get; private set; }

    void PollGamepad()
    {
        Array.Clear(pad);
        PadBackPressed = false;
        if (!RL.IsGamepadAvailable(0)) { padBackHeld = false; return; }
        float x = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        bool left = x < -StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
        bool right = x > StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        bool up = y < -StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
        bool down = y > StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
        bool back = RL.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) || RL.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        PadBackPressed = back && !padBackHeld;
        padBackHeld = back;
        // Triggers rest at -1 and read +1 fully pulled.
        bool rt = RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerThreshold || RL.IsGamepadButtonDown(0, GamepadButton.RightTrigger2);
        bool lt = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerThreshold || RL.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2);
        // The pad drives actions: it presses each action's first key, so rebound keys keep the pad working.
        Press(left, GameAction.Left, GameAction.MenuLeft);
        Press(right, GameAction.Right, GameAction.MenuRight);
        Press(up, GameAction.MenuUp);
        Press(down, GameAction.MenuDown);
        Press(RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown), GameAction.MenuPress);
        Press(back, GameAction.Pause, GameAction.MenuBack);
        Press(RL.IsGamepadButtonDown(0, GamepadButton.MiddleLeft), GameAction.ControlsHint);
        Press(rt, GameAction.Ahead);
        Press(lt, GameAction.Astern);
    }

    void Press(bool held, params GameAction[] actions)
    {
        if (!held) return;
        foreach (var a in actions)
        {
            var keys = ControlBindings.Current.KeysFor(a);
            if (keys.Count > 0) pad[(int)keys[0]] = true;
        }
    }
}
