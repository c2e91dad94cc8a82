using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>The mission director of the gameplay scene, on the object "Game Manager".</summary>
public class gameManager : Component
{
    /// <summary>The pause dialog is open; class-wide, so it outlives the scene.</summary>
    public static bool isgamePause;
}
