using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>
/// The desktop's own settings, kept in the preference store beside the game's keys. Every key
/// reads 0 when missing, and 0 is always the default, so an older store needs no migration.
/// </summary>
public static class OptionKeys
{
    /// <summary>Integer: 1 full screen, 0 a window.</summary>
    public const string Fullscreen = "Fullscreen";
    /// <summary>Integer: 1 turns vertical sync off.</summary>
    public const string VSyncOff = "VSync Off";
    /// <summary>Integer: frames per second the player caps at (30, 60, 120), -1 none, 0 the game's own cap.</summary>
    public const string FrameCap = "Frame Cap";
    /// <summary>Integer: 1 shows the frame time.</summary>
    public const string ShowFrameTime = "Show Frame Time";
    /// <summary>Integer: 1 keeps playing when the window loses focus.</summary>
    public const string KeepRunningUnfocused = "Keep Running Unfocused";
    /// <summary>Integer: 1 for no camera bob or heel and gentler camera moves.</summary>
    public const string ReduceMotion = "Reduce Motion";
    /// <summary>Integer: HUD and dialog text size in percent (125, 150); 0 is 100.</summary>
    public const string TextSize = "Text Size";
    /// <summary>Integer: mission clock rate in percent (75); 0 is 100.</summary>
    public const string GameSpeed = "Game Speed";
    /// <summary>Integer: 1 makes the throttle keys toggle instead of hold.</summary>
    public const string ToggleThrottle = "Toggle Throttle";
    /// <summary>Integers: the window's last size and position, and 1 once they were stored.</summary>
    public const string WindowWidth = "Window Width", WindowHeight = "Window Height", WindowX = "Window X", WindowY = "Window Y", WindowSaved = "Window Saved";

    public static readonly IReadOnlyList<string> All =
    [
        Fullscreen, VSyncOff, FrameCap, ShowFrameTime, KeepRunningUnfocused, ReduceMotion, TextSize, GameSpeed, ToggleThrottle,
        WindowWidth, WindowHeight, WindowX, WindowY, WindowSaved,
    ];
}

/// <summary>The settings as the game acts on them, read from the store every time (they can change mid-scene).</summary>
public static class Options
{
    public static readonly int[] FrameCaps = [0, 30, 120, -1];
    public static readonly int[] TextSizes = [100, 125, 150];
    public static readonly int[] GameSpeeds = [100, 75];
    /// <summary>The cap the game itself asks for when the player has not chosen one.</summary>
    public const int GameFrameCap = 60;

    public static bool On(PreferenceStore p, string key) => p.GetInt(key) == 1;

    /// <summary>Frames per second to cap at: the player's choice, else the given cap; 0 means no cap.</summary>
    public static int FrameCap(PreferenceStore p, int gameCap) => p.GetInt(OptionKeys.FrameCap) switch
    {
        30 => 30, 60 => 60, 120 => 120, -1 => 0,
        _ => gameCap,
    };

    public static float TextScale(PreferenceStore p) => p.GetInt(OptionKeys.TextSize) switch
    {
        125 => 1.25f, 150 => 1.5f,
        _ => 1f,
    };

    /// <summary>How fast the mission clock runs: 0.75 for players who need more time, else 1.</summary>
    public static float ClockRate(PreferenceStore p) => p.GetInt(OptionKeys.GameSpeed) == 75 ? 0.75f : 1f;

    public static bool ReduceMotion(PreferenceStore p) => On(p, OptionKeys.ReduceMotion);
    public static bool PauseOnFocusLoss(PreferenceStore p) => !On(p, OptionKeys.KeepRunningUnfocused);
}
