using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop;

/// <summary>
/// The first time a level opens in the window, plays level 1 on a throwaway engine under the
/// autopilot through its first docking. The physics, trigger and contact paths, the docks and the
/// director then run compiled code when the player reaches them, so the first docking does not
/// stall the frame. HARBOUR_FERRY_WARMUP=off leaves it out (for measuring it).
/// </summary>
static class SceneWarmUp
{
    /// <summary>Frames after the first docking, so the dock's camera shot and score paths run too.</summary>
    const int AfterDocking = 240;
    /// <summary>Upper bound should the autopilot never dock.</summary>
    const int FrameLimit = 3600;

    static readonly (string, int?)[] ArrivalMessages =
        [("UnboardingCivilians", null), ("DestinationParking", 1), ("ScoreManager", 50), ("Parking", 1), ("PlayerHealth", null)];

    public static void Attach(Engine engine, Action<string> log)
    {
        if (string.Equals(Environment.GetEnvironmentVariable("HARBOUR_FERRY_WARMUP"), "off", StringComparison.OrdinalIgnoreCase)) return;
        bool done = false;
        engine.SceneLoaded += scene =>
        {
            if (done || scene.Name != GamePlayScene.Name) return;
            done = true;
            Run(log);
        };
    }

    /// <summary>Runs the warm-up; returns the frames it played (0 if the level would not open).</summary>
    public static int Run(Action<string> log)
    {
        // The game keeps a little state in statics; the throwaway run must not leave its marks.
        bool autopilot = GameLaunch.Autopilot;
        var result = GameLaunch.Result;
        bool paused = gameManager.isgamePause;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        try
        {
            var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
            GameScenes.Register(engine.Scenes);
            GameLaunch.Autopilot = true;
            if (!GameLaunch.StartLevel(engine, 1) || engine.ActiveScene is not { } scene) return 0;
            gameManager? director = null;
            foreach (var c in scene.AllComponents) if (c is gameManager g) { director = g; break; }
            int dockedAt = -1;
            while (frames < FrameLimit && GameLaunch.Result == null && engine.ActiveScene == scene)
            {
                HeadlessRunner.Run(engine, 1, HeadlessRunner.DefaultFrameTime);
                frames++;
                if (dockedAt < 0 && director is { parkingCounter: > 0 }) dockedAt = frames;
                if (dockedAt >= 0 && frames - dockedAt >= AfterDocking) break;
            }
            // The arrival lies beyond the run; its by-name messages are looked up by reflection
            // the first time and get a compiled invoker the second, so both happen here.
            if (director != null && engine.ActiveScene == scene)
                for (int i = 0; i < 2; i++)
                    foreach (var (message, argument) in ArrivalMessages)
                        if (argument is int n) director.SceneObject.SendMessage(message, n);
                        else director.SceneObject.SendMessage(message);
            scene.Unload();
        }
        catch (Exception e)
        {
            // A warm-up is only an optimisation: the real level still opens.
            log($"warm-up stopped: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            GameLaunch.Autopilot = autopilot;
            GameLaunch.Result = result;
            gameManager.isgamePause = paused;
        }
        if (Environment.GetEnvironmentVariable("HARBOUR_FERRY_DEBUG") == "1" || LaunchOptions.Current.BenchFrames != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up: {frames} frames in {sw.Elapsed.TotalMilliseconds:0} ms"));
        return frames;
    }
}
