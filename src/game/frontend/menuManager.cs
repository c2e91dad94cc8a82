using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Shows and hides the gameplay scene's dialogs by index.</summary>
public class menuManager : Component
{
    public List<SceneObject?> MenuList = new();
    public SceneObject? Hud;

    public void LoadDialogBox(int index) { }
    public void UnLoadDialogBox(int index) { }
}
