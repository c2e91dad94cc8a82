/*
 * Runs the game many times from fixed seeds and prints one summary line per level. Solids hands
 * each built level to a HarbourSolids trial and turns a thrown check into a status of 1, while
 * Newcomers plays whole levels with the newcomer pilot and only reports, so its status is 0
 * whatever the outcome. Newcomers steers the game through the static fields of GameLaunch, so its
 * runs must go one after another, and it puts the autopilot settings back after each level.
 */
using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Tests.GamePlay;
using HarbourFerry.Platform;

namespace HarbourFerry.Bench;

/// <summary>Long seeded runs of the game in its harbour: the hull-trap property at a large count.</summary>
static class HarbourRuns
{
    /// <summary>Drives the ship into every solid of every built level; 1 when a run left it trapped.</summary>
    public static int Solids(int runsPerLevel)
    {
        int status = 0;
        for (int level = 1; level <= Levels.Count; level++)
        {
            if (Levels.Get(level) == null) continue;
            // The trial gathers its figures as it goes, so the summary below can still be printed
            // after Check has thrown.
            var trial = new HarbourSolids(level);
            var sw = Stopwatch.StartNew();
            string result = "no fault";
            // The seed depends on the level alone, 50003 for level 3, so a fault comes back on a
            // rerun with the same count. Catching here lets the remaining levels run.
            try { trial.Check(seed: (ulong)(50_000 + level), count: runsPerLevel); }
            catch (Exception e) { result = "FAULT: " + e.Message.ReplaceLineEndings(" | "); status = 1; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"solids, level {level}: {trial.Solids.Count} solids, {trial.Junctions.Count} meeting places; {trial.Runs} runs ({trial.Skipped} starts not in open water) in {sw.Elapsed.TotalSeconds:0.0} s; deepest after settling {trial.WorstSettledDepth:0.000} m, under way {trial.WorstDepthUnderWay:0.000} m; lowest up {trial.LowestUp:0.000}; {result}"));
        }
        return status;
    }

    /// <summary>The first-time player over seeds 1..N of each level asked: how many finish with a third of the clock left.</summary>
    public static int Newcomers(int seeds, IReadOnlyList<int> levels)
    {
        foreach (int level in levels)
        {
            if (Levels.Get(level) == null) continue;
            int completed = 0, comfortable = 0;
            var left = new List<float>();
            var outcomes = new Dictionary<string, int>();
            var sw = Stopwatch.StartNew();
            float clock = HarbourFerry.Game.Mission.LevelTable.TryGet(level, out var row) ? row.GameTime : 0f;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
                GameScenes.Register(engine.Scenes);
                GameLaunch.Autopilot = true;
                GameLaunch.Pilot = Driver.Newcomer;
                GameLaunch.Seed = seed;
                GameLaunch.StartLevel(engine, level);
                // Stops at the first result or after 54,000 frames; a run that hits the cap has no
                // result and is counted as "unfinished".
                HeadlessRunner.Run(engine, 60 * 60 * 15, HeadlessRunner.DefaultFrameTime, () => GameLaunch.Result != null);
                var r = GameLaunch.Result;
                string outcome = r?.Outcome ?? "unfinished";
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                if (r != null && outcome == "completed")
                {
                    completed++;
                    left.Add(r.SecondsLeft);
                    if (r.SecondsLeft >= clock / 3f) comfortable++;
                }
            }
            GameLaunch.Autopilot = false;
            GameLaunch.Pilot = Driver.Autopilot;
            left.Sort();
            // For an even count this takes the upper of the two middle values: with 4 completed
            // runs, index 2, the third smallest.
            string median = left.Count > 0 ? left[left.Count / 2].ToString("0.0", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"newcomer, level {level} ({clock:0} s clock), seeds 1..{seeds}: {comfortable} of {seeds} completed with a third of the clock left ({100.0 * comfortable / seeds:0}%), {completed} completed in all, median time left {median} s; outcomes {string.Join(", ", outcomes.Select(kv => $"{kv.Key} {kv.Value}"))}; {sw.Elapsed.TotalSeconds:0} s"));
        }
        return 0;
    }
}
