using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>A rectangle in pixels with the origin at the top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

/// <summary>
/// The immediate-mode GUI pass: components queue textures into screen rectangles under a
/// rotatable transform; the renderer draws the queue after the widget canvas.
/// </summary>
public sealed class Gui
{
    public readonly record struct Command(Texture Texture, Rect Rect, Matrix3x2 Matrix, Color Tint);

    readonly List<Command> commands = new();
    readonly InputState input;

    internal Gui(InputState input) => this.input = input;

    public IReadOnlyList<Command> Commands => commands;
    public int ScreenWidth => input.ScreenWidth;
    public int ScreenHeight => input.ScreenHeight;

    /// <summary>The GUI transform; save it, change it, then put the saved one back.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    internal void BeginPass()
    {
        commands.Clear();
        Matrix = Matrix3x2.Identity;
    }

    public void DrawTexture(Rect rect, Texture? texture) => DrawTexture(rect, texture, Color.White);

    public void DrawTexture(Rect rect, Texture? texture, Color tint)
    {
        if (texture == null) return;
        commands.Add(new Command(texture, rect, Matrix, tint));
    }

    /// <summary>Rotates the GUI by degrees, clockwise on screen, about a pivot in GUI pixels.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot)
    {
        var r = Matrix3x2.CreateRotation(degrees * MathX.Deg2Rad, pivot);
        Matrix = r * Matrix;
    }
}
