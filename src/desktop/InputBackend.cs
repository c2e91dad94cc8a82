using System.Numerics;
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

    /// <summary>The key went down this frame, a tap too quick for raylib's key state included.</summary>
    public bool KeyPressed(KeyboardKey key) => RL.IsKeyPressed(key) || keyTaps.Tapped(key);

    PressLatch? latch;
    readonly KeyTaps keyTaps = new();
    bool latchTried;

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
            if (key == Key.Enter) down |= RL.IsKeyDown(KeyboardKey.KpEnter);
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

    unsafe PressLatch? Latch()
    {
        if (latchTried) return latch;
        latchTried = true;
        latch = PressLatch.TryCreate(RL.GetWindowHandle(), out string? problem);
        if (latch == null) Console.Error.WriteLine($"input: quick clicks may be missed ({problem})");
        return latch;
    }

    void PollGamepad()
    {
        Array.Clear(pad);
        if (!RL.IsGamepadAvailable(0)) return;
        float x = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        pad[(int)Key.Left] = x < -StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
        pad[(int)Key.Right] = x > StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        pad[(int)Key.Up] = y < -StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
        pad[(int)Key.Down] = y > StickDeadZone || RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
        pad[(int)Key.Enter] = RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        pad[(int)Key.Escape] = RL.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) || RL.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        // Triggers rest at -1 and read +1 fully pulled.
        pad[(int)Key.W] = RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerThreshold || RL.IsGamepadButtonDown(0, GamepadButton.RightTrigger2);
        pad[(int)Key.S] = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerThreshold || RL.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2);
    }
}
