using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Makes a level button look locked or open, following whether it can be pressed.</summary>
public class LevelButtonLook : Component
{
    public Button? button;
    public SceneObject? lockMark;
    public Text? caption;
    public int level;
    public Color openColor = new(38, 104, 160);
    public Color lockedColor = new(70, 78, 88);

    protected internal override void OnEnable()
    {
        Apply();
        // The store does not change while the selection is up, so once a visit is enough.
        if (caption != null) caption.Content = BestResults.Caption(Prefs, level);
    }
    protected internal override void LateFrameStep() => Apply();

    void Apply()
    {
        if (button == null) return;
        bool open = button.Interactable;
        button.Color = open ? openColor : lockedColor;
        button.TextColor = open ? Color.White : new Color(150, 156, 164);
        button.Label = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lockMark?.SetActive(!open);
        if (caption != null) caption.Color = open ? Color.White : new Color(170, 178, 188);
    }
}
