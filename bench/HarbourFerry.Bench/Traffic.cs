using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Bench;

/// <summary>
/// Headless frame cost of a level with a harbour launch, side by side with the same level whose
/// launch is switched off at play: the launch's step, its give-way test and the drivers' rule.
/// </summary>
static class Traffic
{
    public static int Run(int frames)
    {
        const int level = 6;
        var cost = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        // A first pair warms the code up and is not counted; then pairs alternate, so load drifts hit both.
        var order = new List<bool>();
        for (int i = 0; i < 6; i++) { order.Add(i % 2 == 0); order.Add(i % 2 != 0); }
        int run = 0;
        foreach (bool launch in order)
        {
            var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
            GameScenes.Register(engine.Scenes);
            GameLaunch.Autopilot = true;
            if (!GameLaunch.StartLevel(engine, level)) throw new InvalidOperationException($"level {level} did not open");
            var scene = engine.ActiveScene!;
            var launches = scene.FindComponents<HarbourLaunch>(includeInactive: true);
            if (launches.Count == 0) throw new InvalidOperationException($"level {level} has no launch");
            if (!launch)
                foreach (var l in launches) { l.SceneObject.SetActive(false); l.model?.SceneObject.SetActive(false); }
            // Past the briefing and the first seconds of play.
            HeadlessRunner.Run(engine, 600, HeadlessRunner.DefaultFrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int ran = HeadlessRunner.Run(engine, frames, HeadlessRunner.DefaultFrameTime, () => GameLaunch.Result != null);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double us = sw.Elapsed.TotalMilliseconds * 1000 / ran;
            if (run++ >= 2) cost[launch].Add(us);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"traffic, level {level}, launch {(launch ? "on " : "off")}{(run <= 2 ? " (warm-up)" : "")}: {ran} frames, {us:0.0} µs a frame, {bytes / (double)ran:0.0} bytes a frame"));
        }
        GameLaunch.Autopilot = false;
        double on = Median(cost[true]), off = Median(cost[false]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"traffic: median {on:0.0} µs with the launch, {off:0.0} µs without: ratio {on / off:0.000}"));
        return 0;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
