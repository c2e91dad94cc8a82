using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Shows and hides the gameplay scene's dialogs by index: 0 pause, 1 level complete, 2 failure.</summary>
public class menuManager : Component
{
    public List<SceneObject?> MenuList = new();
    public SceneObject? Hud;
    // A pause key held on a bad index would otherwise repeat the same line on every press.
    readonly HashSet<int> reportedMissing = new();

    public void LoadDialogBox(int index)
    {
        Hud?.SetActive(false);
        SetShipSound(false);
        var dialog = Dialog(index);
        if (dialog != null) SetActiveWithDescendants(dialog, true);
    }

    public void UnLoadDialogBox(int index)
    {
        SetShipSound(true);
        Hud?.SetActive(true);
        var dialog = Dialog(index);
        if (dialog != null) SetActiveWithDescendants(dialog, false);
    }

    SceneObject? Dialog(int index)
    {
        if (index >= 0 && index < MenuList.Count && MenuList[index] != null) return MenuList[index];
        if (reportedMissing.Add(index)) Log($"dialog {index} is not in the dialog list ({MenuList.Count} entries)");
        return null;
    }

    void SetShipSound(bool on)
    {
        var source = Find("Player")?.GetComponent<AudioSource>();
        if (source != null) source.Enabled = on;
    }

    /// <summary>Parts of a dialog the scene left switched off show too, so the whole tree's own flags are set.</summary>
    static void SetActiveWithDescendants(SceneObject root, bool active)
    {
        root.SetActive(active);
        foreach (var child in root.Transform.Children.ToArray()) SetActiveWithDescendants(child.SceneObject, active);
    }
}
