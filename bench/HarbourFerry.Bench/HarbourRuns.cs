using System.Diagnostics;
using System.Globalization;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Tests.GamePlay;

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
            var trial = new HarbourSolids(level);
            var sw = Stopwatch.StartNew();
            string result = "no fault";
            try { trial.Check(seed: (ulong)(50_000 + level), count: runsPerLevel); }
            catch (Exception e) { result = "FAULT: " + e.Message.ReplaceLineEndings(" | "); status = 1; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"solids, level {level}: {trial.Solids.Count} solids, {trial.Junctions.Count} meeting places; {trial.Runs} runs ({trial.Skipped} starts not in open water) in {sw.Elapsed.TotalSeconds:0.0} s; deepest after settling {trial.WorstSettledDepth:0.000} m, under way {trial.WorstDepthUnderWay:0.000} m; lowest up {trial.LowestUp:0.000}; {result}"));
        }
        return status;
    }
}
