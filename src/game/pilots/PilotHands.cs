using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Pilots;

/// <summary>
/// What a scripted driver touches: the on-screen helm buttons and PLAY, pressed the way a finger
/// would, and the result line it leaves when the level's dialog has frozen the game.
/// </summary>
internal sealed class PilotHands
{
    public readonly Button? Race, Brake, Left, Right, Play;

    public PilotHands(Scene scene)
    {
        Button? Named(string name) => scene.FindIncludingInactive(name)?.GetComponent<Button>();
        Race = Named("Race");
        Brake = Named("Brake");
        Left = Named("Left");
        Right = Named("Right");
        Play = Named("Play");
    }

    public bool RaceHeld => Race?.IsHeld ?? false;

    public void Hold(int throttle, int turn)
    {
        // Every release handler zeroes its input whatever else is held, so let go before pressing.
        Release(Race, throttle > 0); Release(Brake, throttle < 0); Release(Right, turn > 0); Release(Left, turn < 0);
        Press(Race, throttle > 0); Press(Brake, throttle < 0); Press(Right, turn > 0); Press(Left, turn < 0);
    }

    static void Release(Button? b, bool keep)
    {
        if (b != null && !keep && b.IsHeld) b.Release(click: true);
    }

    static void Press(Button? b, bool down)
    {
        if (b != null && down && !b.IsHeld) b.Press();
    }

    /// <summary>Records the outcome once the result dialog is up and the game has frozen.</summary>
    public static void Report(Component pilot, gameManager? director)
    {
        if (GameLaunch.Result != null || director == null) return;
        bool done = (director.missionCompleted && pilot.Find("Level Completed") != null) || (director.gameOver && pilot.Find("Game Over") != null);
        if (!done || pilot.Time.TimeScale != 0f) return;
        string outcome = director.missionCompleted ? "completed" : director.reason?.Content ?? "failed";
        GameLaunch.Result = new AutopilotResult(pilot.Prefs.GetInt(PrefKeys.LevelNumber), outcome, MathF.Max(0f, director.gameTime),
            director.gameplayScore, director.playerHealth, pilot.Time.FrameCount, Frontend.Options.ClockRate(pilot.Prefs));
    }
}
