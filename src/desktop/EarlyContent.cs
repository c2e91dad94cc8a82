using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop;

/// <summary>
/// What the first screen needs that takes tens of milliseconds to make in code: the window
/// icon's wheel and, when the game opens on the main menu, its music. Made on worker threads
/// while the window and its GL context are created, they are ready when the main thread asks;
/// both caches lock while making, so an early ask waits for the work instead of doing it twice.
/// </summary>
static class EarlyContent
{
    /// <summary>The menu comes first unless a level or another scene was asked for.</summary>
    public static bool MenuFirst(LaunchOptions o) => o.Level == null && !o.Autopilot && (o.Scene ?? GameScenes.First) == MainMenuScene.Name;

    public static Task<(Texture Wheel, AudioClip? Music)> Start(bool menuFirst)
    {
        var wheel = Task.Run(() => Textures.SteeringWheel);
        var music = menuFirst ? Task.Run(() => (AudioClip?)GameSounds.MenuMusic) : Task.FromResult<AudioClip?>(null);
        return Task.WhenAll(wheel, music).ContinueWith(_ => (wheel.Result, music.Result), TaskScheduler.Default);
    }
}
