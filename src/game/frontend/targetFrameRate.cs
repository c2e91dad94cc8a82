using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Holds the engine's frame-rate cap at a fixed value, with vertical sync off.</summary>
public class targetFrameRate : Component
{
    public int targetFrames;

    protected internal override void Start() => Time.VSyncCount = 0;

    // Checked every frame so that anything else that moves the cap is undone.
    protected internal override void FrameStep()
    {
        if (Time.TargetFrameRate != targetFrames) Time.TargetFrameRate = targetFrames;
    }
}
