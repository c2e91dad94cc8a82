using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Every scene of the game, by name, in build-index order.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const string First = "Sandbox";

    public static void Register(SceneRegistry registry)
    {
        registry.Register("Sandbox", SandboxScene.Build);
    }
}
