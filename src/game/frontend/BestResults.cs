using System.Globalization;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>
/// The best result of each level, kept beside the game's own keys: best score (integer) and most
/// time left (float, seconds). Only a completed mission writes them, and only to improve them.
/// </summary>
public static class BestResults
{
    public static string ScoreKey(int level) => string.Create(CultureInfo.InvariantCulture, $"Best Score {level}");
    public static string TimeKey(int level) => string.Create(CultureInfo.InvariantCulture, $"Most Time Left {level}");

    /// <summary>Whether the level has been completed at least once.</summary>
    public static bool Completed(PreferenceStore prefs, int level) => prefs.HasKey(TimeKey(level));

    /// <summary>Keeps the better of the stored and the new figures, each on its own.</summary>
    public static void Record(PreferenceStore prefs, int level, int score, float secondsLeft)
    {
        if (!LevelTable.Contains(level)) return;
        // A broken clock must not poison the store with a figure no one can beat.
        if (!float.IsFinite(secondsLeft)) secondsLeft = 0f;
        secondsLeft = MathF.Max(0f, secondsLeft);
        bool first = !Completed(prefs, level);
        if (first || score > prefs.GetInt(ScoreKey(level))) prefs.SetInt(ScoreKey(level), score);
        if (first || secondsLeft > prefs.GetFloat(TimeKey(level))) prefs.SetFloat(TimeKey(level), secondsLeft);
    }

    /// <summary>The caption under a level's button: its pickups, people and clock, then the best result.</summary>
    public static string Caption(PreferenceStore prefs, int level)
    {
        if (!LevelTable.TryGet(level, out var row)) return "";
        int people = TextTyper.PassengersFor(level) ?? 0;
        // Pickups, not stops: the HUD's stops count the destination too.
        int stops = row.PickupParking;
        string figures = string.Create(CultureInfo.InvariantCulture,
            $"{stops} {(stops == 1 ? "pickup" : "pickups")} · {people} {(people == 1 ? "person" : "people")}\n{Clock(row.GameTime)} on the clock");
        if (!Completed(prefs, level)) return figures + "\nnot yet completed";
        return figures + string.Create(CultureInfo.InvariantCulture,
            $"\nbest {prefs.GetInt(ScoreKey(level))} · {Clock(prefs.GetFloat(TimeKey(level)))} left");
    }

    public static string Clock(float seconds)
    {
        int s = (int)MathF.Floor(MathF.Max(0f, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}

/// <summary>Watches the director and records the level's result the moment the mission completes.</summary>
public sealed class BestResultKeeper : Component
{
    public gameManager? manager;
    bool recorded;

    protected internal override void LateFrameStep()
    {
        if (recorded || manager == null || !manager.missionCompleted) return;
        recorded = true;
        BestResults.Record(Prefs, Prefs.GetInt(PrefKeys.LevelNumber), manager.gameplayScore, manager.gameTime);
    }
}
