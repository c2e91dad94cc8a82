using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>Unlocking the next level when a mission is completed.</summary>
public static class LevelProgress
{
    /// <summary>
    /// Unlocks the level after the one just completed, but only when that was the highest
    /// unlocked level: replaying an earlier level must not skip the player ahead.
    /// </summary>
    /// <returns>True when "Level Completed" was raised.</returns>
    public static bool UnlockAfterCompletion(PreferenceStore prefs)
    {
        int level = prefs.GetInt(PrefKeys.LevelNumber);
        int completed = prefs.GetInt(PrefKeys.LevelCompleted);
        if (completed - level != 1) return false;
        prefs.SetInt(PrefKeys.LevelCompleted, completed + 1);
        return true;
    }
}
