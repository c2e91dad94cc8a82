using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Every scene of the game, by name, in build-index order.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const string First = "MainMenu";

    public static void Register(SceneRegistry registry)
    {
        registry.Register("MainMenu", MainMenuScene.Build);             // 0
        registry.Register("LevelSelection", LevelSelectionScene.Build); // 1
        registry.Register("Loading", LoadingScene.Build);               // 2
        registry.Register(GamePlayScene.Name, GamePlayScene.Build);     // 3
        registry.Register("Sandbox", SandboxScene.Build);
        registry.Register("ShipTrial", ShipTrialScene.Build);
        registry.Register("ArtPreview", ArtPreviewScene.Build);
    }
}
