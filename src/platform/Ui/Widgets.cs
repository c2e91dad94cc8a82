using System.Numerics;

namespace HarbourFerry.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A widget on the canvas. Its rectangle is laid out on the 1280 × 720 reference canvas (top-left
/// origin); the anchor (0..1 on each axis) says which point of the window it keeps its distance
/// to when the window has another size.
/// </summary>
public abstract class Widget : Component
{
    public Rect Rect { get; set; }
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Drawn after (over) widgets with a lower order; ties keep creation order.</summary>
    public int Order { get; set; }

    public static Vector2 TopLeft => new(0, 0);
    public static Vector2 Top => new(0.5f, 0);
    public static Vector2 TopRight => new(1, 0);
    public static Vector2 Left => new(0, 0.5f);
    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 Right => new(1, 0.5f);
    public static Vector2 BottomLeft => new(0, 1);
    public static Vector2 Bottom => new(0.5f, 1);
    public static Vector2 BottomRight => new(1, 1);

    /// <summary>The rectangle in window pixels for a window of the given size.</summary>
    public Rect ScreenRect(int width, int height)
    {
        float s = Canvas.ScaleFor(width, height);
        float ax = Anchor.X * width, ay = Anchor.Y * height;
        float rx = Anchor.X * Canvas.ReferenceWidth, ry = Anchor.Y * Canvas.ReferenceHeight;
        return new Rect(ax + (Rect.X - rx) * s, ay + (Rect.Y - ry) * s, Rect.Width * s, Rect.Height * s);
    }

    public Rect ScreenRect() => ScreenRect(Input.ScreenWidth, Input.ScreenHeight);

    /// <summary>True if the widget answers pointers and keys now.</summary>
    internal virtual bool Interactive => false;
    internal virtual void PointerDown(Vector2 gui) { }
    internal virtual void PointerDrag(Vector2 gui) { }
    internal virtual void PointerUp(Vector2 gui, bool inside) { }
    internal virtual void Activate() { }
}

/// <summary>A filled rectangle, optionally with a texture over it.</summary>
public sealed class Image : Widget
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
}

public sealed class Text : Widget
{
    string? content = "";
    // Room for a clock or a score from the start, so the first change during play makes no garbage.
    char[] chars = new char[32];
    int charCount;

    public string Content
    {
        get => content ??= new string(chars, 0, charCount);
        set { content = value ?? ""; charCount = 0; }
    }

    /// <summary>The content without building a string: what a painter reads every frame.</summary>
    public ReadOnlySpan<char> Chars => content != null ? content.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>
    /// Replaces the content from a buffer, for text that changes every frame (a clock): no string
    /// is made unless someone reads <see cref="Content"/>.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        content = null;
    }
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
}

/// <summary>A pressable button: press and release for held controls, click for actions.</summary>
public sealed class Button : Widget
{
    public bool Interactable { get; set; } = true;
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = new(38, 104, 160);
    public Color TextColor { get; set; } = Color.White;
    public Texture? Icon { get; set; }
    public float CornerRadius { get; set; } = 0.3f;

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    public bool IsHeld { get; private set; }

    internal override bool Interactive => Interactable;

    /// <summary>Presses the button as a finger would (also used by keys mapped to it).</summary>
    public void Press()
    {
        if (!Interactable || IsHeld) return;
        IsHeld = true;
        Pressed?.Invoke();
    }

    /// <summary>Releases a held button; click only if the release happened over it.</summary>
    public void Release(bool click = false)
    {
        if (!IsHeld) return;
        IsHeld = false;
        Released?.Invoke();
        if (click && Interactable) Clicked?.Invoke();
    }

    /// <summary>A whole click: press, release, click.</summary>
    public void Click()
    {
        if (!Interactable) return;
        Press();
        Release(true);
    }

    internal override void PointerDown(Vector2 gui) => Press();
    internal override void PointerUp(Vector2 gui, bool inside) => Release(inside);
    internal override void Activate() => Click();

    protected internal override void OnDisable()
    {
        if (IsHeld) { IsHeld = false; Released?.Invoke(); }
    }
}

public sealed class Toggle : Widget
{
    bool isOn;
    public string Label { get; set; } = "";
    public bool Interactable { get; set; } = true;
    public event Action<bool>? ValueChanged;

    /// <summary>Setting it from code fires <see cref="ValueChanged"/> too, when the value changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set { if (isOn == value) return; isOn = value; ValueChanged?.Invoke(value); }
    }

    public void SetWithoutNotify(bool value) => isOn = value;

    internal override bool Interactive => Interactable;
    internal override void PointerUp(Vector2 gui, bool inside) { if (inside) IsOn = !IsOn; }
    internal override void Activate() => IsOn = !IsOn;
}

public sealed class Slider : Widget
{
    float value, minValue, maxValue = 1f;
    bool wholeNumbers;

    // A new range or rounding refits the value quietly, so it never sits outside what is shown.
    public float MinValue { get => minValue; set { minValue = value; this.value = Fit(this.value); } }
    public float MaxValue { get => maxValue; set { maxValue = value; this.value = Fit(this.value); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; this.value = Fit(this.value); } }
    public bool Interactable { get; set; } = true;
    public Color Fill { get; set; } = new(240, 176, 48);
    public event Action<float>? ValueChanged;

    /// <summary>Clamped to the range (and rounded when whole numbers); fires on every change, from code too.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Fit(value);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public void SetWithoutNotify(float v) => value = Fit(v);

    float Fit(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        v = MathX.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public float Normalized => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    internal override bool Interactive => Interactable;
    internal override void PointerDown(Vector2 gui) => PointerDrag(gui);
    internal override void PointerDrag(Vector2 gui)
    {
        var r = ScreenRect();
        if (r.Width <= 0) return;
        Value = MinValue + MathX.Clamp01((gui.X - r.X) / r.Width) * (MaxValue - MinValue);
    }

    /// <summary>Keyboard step: a tenth of the range, or one for whole numbers.</summary>
    public void Step(int direction)
    {
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) / 10f;
        Value = value + direction * step;
    }
}
