using System.Globalization;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>What the autopilot reports when a level ends.</summary>
/// <remarks>The clock rate is part of it: a result at a slowed clock is not compared with one at full speed.</remarks>
public sealed record AutopilotResult(int Level, string Outcome, float SecondsLeft, int Score, int Hull, long Frames, float ClockRate = 1f)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"outcome\":\"{Escape(Outcome)}\",\"secondsLeft\":{SecondsLeft:0.00},\"score\":{Score},\"hull\":{Hull},\"frames\":{Frames},\"clockRate\":{ClockRate:0.00}}}");

    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");
}

/// <summary>The scripted drivers a level can be played by.</summary>
public enum Driver { Autopilot, Newcomer }

/// <summary>Start-up choices made on the command line: jump to a level, let the autopilot play.</summary>
public static class GameLaunch
{
    /// <summary>Adds the autopilot to every gameplay scene built while set.</summary>
    public static bool Autopilot { get; set; }

    /// <summary>Who drives when <see cref="Autopilot"/> is set: the exact autopilot, or a first-time player.</summary>
    public static Driver Pilot { get; set; } = Driver.Autopilot;

    /// <summary>The seed of the first-time player's slips.</summary>
    public static int Seed { get; set; } = 1;

    /// <summary>The last level the autopilot finished, or null while it plays.</summary>
    public static AutopilotResult? Result { get; set; }

    /// <summary>
    /// Opens level N the way a player would reach it: the main menu and the level selection run
    /// (so their first-start defaults are written), then the level is picked and "GamePlay" loads.
    /// </summary>
    public static bool StartLevel(Engine engine, int level)
    {
        Result = null;
        foreach (var scene in new[] { "MainMenu", "LevelSelection" })
        {
            if (!engine.LoadSceneNow(scene)) return false;
            HeadlessRunner.Run(engine, 2);
        }
        engine.Prefs.SetInt(PrefKeys.LevelNumber, level);
        engine.Time.TimeScale = 1f;
        return engine.LoadSceneNow(GamePlayScene.Name);
    }
}
