using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>
/// The widget canvas of a scene: hands touches to the widget under them (topmost first) and,
/// where the scene allows it, moves a keyboard focus between interactive widgets.
/// </summary>
public sealed class Canvas
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    readonly Scene scene;
    readonly Dictionary<int, Widget> captured = new();
    readonly List<Widget> ordered = new();

    internal Canvas(Scene scene) => this.scene = scene;

    /// <summary>Arrows and Tab move the focus, Enter presses; off in scenes that use those keys to drive.</summary>
    public bool KeyboardNavigation { get; set; }
    public Widget? Focused { get; set; }

    public static float ScaleFor(int width, int height) =>
        MathF.Max(0.01f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>Widgets on active objects, in drawing order (last is on top).</summary>
    public IReadOnlyList<Widget> Widgets => ordered;

    internal void Rebuild()
    {
        ordered.Clear();
        // Indexed: a foreach through the read-only interface boxes an enumerator every frame.
        var all = scene.ComponentsOfType<Widget>();
        for (int k = 0; k < all.Count; k++)
            if (all[k] is { IsActiveAndEnabled: true } w) ordered.Add(w);
        // Stable sort by order keeps creation order within one order value.
        for (int i = 1; i < ordered.Count; i++)
        {
            var w = ordered[i]; int j = i - 1;
            while (j >= 0 && ordered[j].Order > w.Order) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = w;
        }
    }

    internal void ProcessInput()
    {
        Rebuild();
        var input = scene.Engine.Input;
        if (input.Blocked)
        {
            // The finger may lift unseen under an advert; let go now so no button stays held.
            if (captured.Count > 0)
            {
                foreach (var w in captured.Values) w.PointerUp(new Vector2(-1, -1), false);
                captured.Clear();
            }
            return;
        }
        var touches = input.Touches;
        for (int k = 0; k < touches.Count; k++)
        {
            var t = touches[k];
            var gui = new Vector2(t.Position.X, input.ScreenHeight - t.Position.Y);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    var hit = HitTest(gui);
                    if (hit != null) { captured[t.FingerId] = hit; hit.PointerDown(gui); }
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (captured.TryGetValue(t.FingerId, out var w) && w.IsActiveAndEnabled) w.PointerDrag(gui);
                    break;
                case TouchPhase.Canceled:
                    if (captured.Remove(t.FingerId, out var cancelled)) cancelled.PointerUp(gui, false);
                    break;
                default:
                    if (captured.Remove(t.FingerId, out var u))
                        u.PointerUp(gui, u.IsActiveAndEnabled && u.ScreenRect().Contains(gui));
                    break;
            }
        }
        if (KeyboardNavigation && !input.Blocked) Navigate(input);
    }

    /// <summary>The topmost interactive widget under a point in GUI pixels.</summary>
    public Widget? HitTest(Vector2 gui)
    {
        var input = scene.Engine.Input;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var w = ordered[i];
            if (!w.ScreenRect(input.ScreenWidth, input.ScreenHeight).Contains(gui)) continue;
            if (w.Interactive) return w;
            // A large opaque panel blocks what lies under it (a dialog over the HUD).
            if (w is Image { Color.A: > 200 } img && img.Rect.Width >= 400) return null;
        }
        return null;
    }

    void Navigate(InputState input)
    {
        if (Focused != null && (!Focused.IsActiveAndEnabled || !Focused.Interactive)) Focused = null;
        var k = Keys;
        int dir = 0;
        bool left = Down(input, k.Left), right = Down(input, k.Right), up = Down(input, k.Up), down = Down(input, k.Down);
        if (Down(input, k.Next)) dir = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        // Arrows go where they point on screen (a grid's Down is the row below); Tab keeps reading order.
        var toward = Vector2.Zero;
        if (down || right) { dir = 1; toward = down ? Vector2.UnitY : Vector2.UnitX; }
        if (up || left) { dir = -1; toward = up ? -Vector2.UnitY : -Vector2.UnitX; }
        if (Focused is Slider s && (left || right))
        {
            s.Step(right ? 1 : -1);
            dir = 0;
        }
        if (dir != 0 && (toward == Vector2.Zero || !MoveFocusToward(toward))) MoveFocus(dir);
        if (Focused != null && Down(input, k.Press)) Focused.Activate();
    }

    static bool Down(InputState input, Key[] keys)
    {
        foreach (var key in keys) if (input.GetKeyDown(key)) return true;
        return false;
    }

    /// <summary>The keys that move the focus and press; the game replaces them when the player rebinds.</summary>
    public sealed record NavigationKeys(Key[] Up, Key[] Down, Key[] Left, Key[] Right, Key[] Next, Key[] Press);

    public static NavigationKeys Keys { get; set; } = new([Key.Up], [Key.Down], [Key.Left], [Key.Right], [Key.Tab], [Key.Enter, Key.Space]);

    void MoveFocus(int dir)
    {
        var list = new List<Widget>();
        foreach (var w in ordered) if (w.Interactive) list.Add(w);
        if (list.Count == 0) { Focused = null; return; }
        // Reading order: top to bottom, then left to right.
        list.Sort((a, b) =>
        {
            var ra = a.ScreenRect(); var rb = b.ScreenRect();
            if (MathF.Abs(ra.Y - rb.Y) > 8f) return ra.Y.CompareTo(rb.Y);
            return ra.X.CompareTo(rb.X);
        });
        int i = Focused == null ? (dir > 0 ? -1 : 0) : list.IndexOf(Focused);
        i = ((i + dir) % list.Count + list.Count) % list.Count;
        Focused = list[i];
    }

    /// <summary>
    /// Moves the focus to the nearest interactive widget lying that way from the focused one
    /// (GUI pixels, y down); false when none does, or nothing is focused, so the caller can fall
    /// back to reading order (Right at a row's end goes on to the next row).
    /// </summary>
    bool MoveFocusToward(Vector2 toward)
    {
        if (Focused == null) return false;
        var from = Centre(Focused.ScreenRect());
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in ordered)
        {
            if (!w.Interactive || w == Focused) continue;
            var d = Centre(w.ScreenRect()) - from;
            float along = Vector2.Dot(d, toward);
            float across = MathF.Abs(toward.X * d.Y - toward.Y * d.X);
            // Ahead by more than the row tolerance, and within a cone, so Right at a row's end
            // does not leap to a button far down the screen.
            if (along <= 8f || across > 2f * along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        if (best == null) return false;
        Focused = best;
        return true;
    }

    static Vector2 Centre(Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Before the draw: what the frame's steps switched on or off since input is drawn so in this
    /// frame, not one late (a pause dialog opened by a click would miss a frame, its map alone drawn).
    /// </summary>
    internal void Update(float unscaledDelta) => Rebuild();
}
