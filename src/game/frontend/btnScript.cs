using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Draws the two fixed button pictures; it takes no input.</summary>
public class btnScript : Component
{
    public Texture? liftbtn;
    public Texture? rightbtn;

    public static readonly Rect LeftRect = new(25, 330, 50, 50);
    public static readonly Rect RightRect = new(80, 330, 50, 50);

    protected internal override void GuiPass(Gui gui)
    {
        gui.DrawTexture(LeftRect, liftbtn);
        gui.DrawTexture(RightRect, rightbtn);
    }
}
