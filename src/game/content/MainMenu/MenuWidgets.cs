/*
 * Gives the menu scenes one set of colours and factory methods for panels, labels and buttons.
 * Each factory creates a scene object under an optional parent, adds one widget component and
 * returns something the caller can go on adjusting. The padlock texture and the environment
 * override serve the same scenes.
 */
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>The look shared by the menu scenes: panels, headings and buttons on the 1280 × 720 canvas.</summary>
public static class MenuWidgets
{
    public static readonly Color PanelColor = new(12, 38, 62, 225);
    public static readonly Color ButtonColor = new(38, 104, 160);
    public static readonly Color AccentColor = new(240, 176, 48);
    public static readonly Color BackColor = new(96, 108, 122);
    public static readonly Color SelectedColor = new(70, 200, 120);

    /// <summary>Which panel a menu scene opens on, for screenshots: HARBOUR_FERRY_SHOW=settings or levels.</summary>
    public static string? ShowOverride => Environment.GetEnvironmentVariable("HARBOUR_FERRY_SHOW")?.Trim().ToLowerInvariant();

    /// <summary>
    /// Returns the scene object, not the Image, so that callers can parent further widgets and
    /// components to it. A null colour falls back to the translucent PanelColor.
    /// </summary>
    public static SceneObject Panel(Scene scene, string name, Rect rect, SceneObject? parent = null, Color? color = null)
    {
        var o = scene.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Rect = rect;
        img.Color = color ?? PanelColor;
        img.CornerRadius = 0.08f;
        img.Outline = new Color(120, 180, 220, 160);
        return o;
    }

    public static Text Label(Scene scene, string name, SceneObject? parent, Rect rect, string content, float size = 28f, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var t = scene.CreateObject(name, parent).AddComponent<Text>();
        t.Rect = rect;
        t.Content = content;
        t.FontSize = size;
        t.Align = align;
        t.Color = color ?? Color.White;
        // Labels rank at 1 and buttons at 2. Text laid over a button must have its order raised by
        // the caller, as the key rows in SettingsPanel do.
        t.Order = 1;
        return t;
    }

    public static Button MakeButton(Scene scene, string name, SceneObject? parent, Rect rect, string label, Action onClick, float size = 30f, Color? color = null)
    {
        var b = scene.CreateObject(name, parent).AddComponent<Button>();
        b.Rect = rect;
        b.Label = label;
        b.FontSize = size;
        b.Color = color ?? ButtonColor;
        b.CornerRadius = 0.35f;
        b.Order = 2;
        b.Clicked += onClick;
        return b;
    }

    /// <summary>A padlock drawn in code for locked level buttons.</summary>
    public static Texture Padlock { get; } = Texture.Paint("padlock", 32, 32, (u, v) =>
    {
        var gold = new Color(236, 196, 84);
        // Here u and v run from 0 to 1 with v growing downwards, so the body fills the lower part
        // of the picture.
        bool body = u >= 0.2f && u <= 0.8f && v >= 0.45f && v <= 0.92f;
        float dx = u - 0.5f, dy = v - 0.45f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // The shackle is the upper half of a ring centred on the middle of the body's top edge.
        bool shackle = v <= 0.45f && r >= 0.17f && r <= 0.26f;
        bool keyhole = MathF.Abs(u - 0.5f) < 0.05f && v > 0.58f && v < 0.78f;
        // The keyhole lies inside the body, so it must be tested first or the gold would cover it.
        if (keyhole) return new Color(60, 44, 10);
        return body || shackle ? gold : Color.Clear;
    });
}
