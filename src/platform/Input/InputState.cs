using System.Numerics;

namespace HarbourFerry.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen; the position has its origin at the bottom left, y up, in pixels.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift,
    Count
}

/// <summary>
/// The input of one frame. A back end feeds it (pointers, keys, tilt) before the frame runs;
/// components read it.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] down = new bool[(int)Key.Count];
    readonly bool[] up = new bool[(int)Key.Count];
    // Keys still held from the previous scene: a back key pressed once must not act twice.
    readonly bool[] carried = new bool[(int)Key.Count];
    readonly List<Touch> touches = new();
    readonly Dictionary<int, Vector2> known = new();
    readonly Dictionary<int, Vector2> polled = new();
    readonly List<int> scratch = new();

    public InputState(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    /// <summary>Device acceleration in g; x positive when tilted to the right.</summary>
    public Vector3 Acceleration { get; set; }
    /// <summary>Mouse or first finger in GUI coordinates (top-left origin), for hover effects.</summary>
    public Vector2 PointerGui { get; private set; } = new(-1, -1);
    /// <summary>The mouse's second button (the desktop's way to tilt the virtual device); not a touch.</summary>
    public bool SecondaryButton { get => secondary && !Blocked; set => secondary = value; }
    bool secondary;

    /// <summary>False while the window does not have the keyboard focus; the host reports it.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Set while a full-screen advert covers the game: widgets and touches see nothing.</summary>
    public bool Blocked { get; set; }

    public bool GetKey(Key k) => !Blocked && held[(int)k] && !carried[(int)k];
    public bool GetKeyDown(Key k) => !Blocked && down[(int)k];
    public bool GetKeyUp(Key k) => !Blocked && up[(int)k];

    /// <summary>The named axes "Horizontal" (A/D, Left/Right) and "Vertical" (W/S, Up/Down), -1 to 1.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f),
        "Vertical" => (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f),
        _ => 0f,
    };

    // ---- back-end side ----

    public void SetScreenSize(int width, int height) { ScreenWidth = Math.Max(0, width); ScreenHeight = Math.Max(0, height); }

    public void SetKey(Key k, bool isDown)
    {
        int i = (int)k;
        if (isDown && !held[i]) down[i] = true;
        if (!isDown && held[i]) up[i] = true;
        held[i] = isDown;
        if (!isDown) carried[i] = false;
    }

    /// <summary>Reports a pointer that is down this poll, in GUI coordinates (top-left origin).</summary>
    public void SetPointer(int fingerId, Vector2 guiPosition)
    {
        polled[fingerId] = guiPosition;
        if (fingerId == 0 || touches.Count == 0) PointerGui = guiPosition;
    }

    /// <summary>Moves the hover position without pressing anything.</summary>
    public void SetHover(Vector2 guiPosition) => PointerGui = guiPosition;

    /// <summary>Turns the pointers reported since the last poll into touches with phases.</summary>
    public void CommitPointers()
    {
        touches.Clear();
        scratch.Clear();
        foreach (var id in known.Keys) if (!polled.ContainsKey(id)) scratch.Add(id);
        foreach (var (id, gui) in polled)
        {
            var p = new Vector2(gui.X, ScreenHeight - gui.Y);
            TouchPhase phase = !known.TryGetValue(id, out var last) ? TouchPhase.Began
                : last == p ? TouchPhase.Stationary : TouchPhase.Moved;
            known[id] = p;
            if (!Blocked) touches.Add(new Touch(id, p, phase));
        }
        foreach (var id in scratch)
        {
            if (!Blocked) touches.Add(new Touch(id, known[id], TouchPhase.Ended));
            known.Remove(id);
        }
        polled.Clear();
    }

    /// <summary>Keys held when a scene loads read as up until they are released and pressed again.</summary>
    internal void CarryHeldKeys()
    {
        for (int i = 0; i < held.Length; i++)
        {
            carried[i] = held[i];
            // Its press this frame was used up too (a card closed by Escape must not also pause).
            if (held[i]) down[i] = false;
        }
    }

    internal void EndFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
    }
}
