namespace HarbourFerry.Game.Mission;

/// <summary>
/// Names of every value kept in the preference store. Spaces and case matter: a stored game
/// from an older build must still be found under the same names.
/// </summary>
public static class PrefKeys
{
    /// <summary>Integer, 1 to 10 (11 after the last level's next button): the level being played.</summary>
    public const string LevelNumber = "Level Number";
    /// <summary>Integer: one more than the number of unlocked levels.</summary>
    public const string LevelCompleted = "Level Completed";
    /// <summary>Integer: the scene variant picked on the level-selection scene; never read back.</summary>
    public const string SceneNumber = "Scene Number";
    /// <summary>Integer: 1 sound on, 0 off.</summary>
    public const string Sound = "Sound";
    /// <summary>Integer: 1 once the sound default has been written.</summary>
    public const string SoundStartFirst = "Sound Start First";
    /// <summary>Integer: 1 in the on-screen button control mode.</summary>
    public const string Button = "button";
    /// <summary>Integer: 1 in the steering-wheel control mode.</summary>
    public const string Steering = "Steering";
    /// <summary>Integer: 1 in the device-tilt control mode.</summary>
    public const string Tilt = "Tilt";
    /// <summary>Float: multiplier on the steering-wheel angle.</summary>
    public const string Sensitivity = "Sensitivity";
    /// <summary>Integer: 1 once the control defaults have been written.</summary>
    public const string GameStartFirst = "Game Start First";

    /// <summary>All ten, for tools and tests.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        LevelNumber, LevelCompleted, SceneNumber, Sound, SoundStartFirst,
        Button, Steering, Tilt, Sensitivity, GameStartFirst,
    ];
}
