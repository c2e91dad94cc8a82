/*
 * Shows the rudder as a ship's wheel in the lower right corner. FrameStep eases Angle towards the
 * rudder, and GuiPass draws the picture turned by it.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Draws the wheel picture in the GUI pass, turned with the rudder.</summary>
public sealed class SandboxWheel : Component
{
    public Texture? picture;
    public SandboxBoat? boat;
    public float size = 150f;

    public float Angle { get; private set; }

    protected internal override void FrameStep()
    {
        // Full rudder, 1 or -1, turns the wheel 120 degrees either way.
        float want = (boat?.Rudder ?? 0f) * 120f;
        Angle = MathX.Lerp(Angle, want, Time.DeltaTime * 6f);
    }

    protected internal override void GuiPass(Gui gui)
    {
        if (picture == null) return;
        float s = Canvas.ScaleFor(gui.ScreenWidth, gui.ScreenHeight);
        float side = size * s;
        // With s at 1 on a 1280 × 720 screen, the wheel's corner is at (1106, 546), leaving a
        // margin of 24.
        var rect = new Rect(gui.ScreenWidth - side - 24f * s, gui.ScreenHeight - side - 24f * s, side, side);
        var saved = gui.Matrix;
        gui.RotateAroundPivot(Angle, rect.Center);
        gui.DrawTexture(rect, picture);
        // Without this, whatever is drawn next in the pass would be turned too.
        gui.Matrix = saved;
    }
}
