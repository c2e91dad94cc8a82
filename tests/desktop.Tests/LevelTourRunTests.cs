/*
 * Plays the levels in child processes and checks the JSON result line that each one prints. xunit
 * builds the LevelTourRuns fixture once for the test class, and its constructor finishes all runs
 * before the first test starts. The tests then only look up results by level and attempt: the
 * first attempt is judged against the limits, and both are compared with each other.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using HarbourFerry.Game.Mission;

namespace HarbourFerry.Desktop.Tests;

/// <summary>
/// Every level played to its end by the autopilot in the real program, headless, from a fresh
/// preference file: twice each, in separate processes, all started together so the suite stays quick.
/// </summary>
public sealed class LevelTourRuns
{
    /// <summary>
    /// Without a result line, Line is empty, Outcome is null and both numbers are -1.
    /// </summary>
    public sealed record Run(string Line, string? Outcome, float SecondsLeft, int Hull, int ExitCode);

    public IReadOnlyDictionary<(int Level, int Attempt), Run> Runs { get; }

    public LevelTourRuns()
    {
        // Jobs finish on several threads at once, each writing its own key.
        var runs = new ConcurrentDictionary<(int, int), Run>();
        var jobs = Enumerable.Range(LevelTable.FirstLevel, LevelTable.LastLevel).SelectMany(l => new[] { (l, 0), (l, 1) }).ToList();
        // Half the processors but at least two: 16 give 8 runs at a time, 2 give 2.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, job =>
        {
            var r = DesktopProcess.Run(["--headless", "--level", job.Item1.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot"], timeoutMs: 300_000);
            // Takes the last matching line, so other output before or after it does no harm.
            string line = r.Out.Split('\n').Select(s => s.Trim()).LastOrDefault(s => s.StartsWith("{\"level\"", StringComparison.Ordinal)) ?? "";
            string? outcome = null;
            float left = -1f;
            int hull = -1;
            if (line.Length > 0)
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                outcome = root.GetProperty("outcome").GetString();
                // A missing value keeps its -1 and so fails the limits in the test.
                if (root.TryGetProperty("secondsLeft", out var s)) left = s.GetSingle();
                if (root.TryGetProperty("hull", out var h)) hull = h.GetInt32();
            }
            runs[job] = new Run(line, outcome, left, hull, r.ExitCode);
        });
        Runs = runs;
    }
}

public class LevelTourRunTests : IClassFixture<LevelTourRuns>
{
    readonly LevelTourRuns runs;

    public LevelTourRunTests(LevelTourRuns runs) => this.runs = runs;

    public static TheoryData<int> AllLevels() => new(Enumerable.Range(LevelTable.FirstLevel, LevelTable.LastLevel));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_completes_the_level_with_a_fifth_of_the_clock_left_and_the_hull_above_half(int level)
    {
        var run = runs.Runs[(level, 0)];
        Assert.True(LevelTable.TryGet(level, out var row));

        Assert.True(run.Outcome == "completed", $"level {level}: {(run.Line.Length > 0 ? run.Line : $"no result line, exit {run.ExitCode}")}");
        Assert.Equal(0, run.ExitCode);
        // A level with 100 s on the clock must end with at least 20 s left.
        Assert.True(run.SecondsLeft >= 0.2f * row.GameTime, $"level {level}: {run.SecondsLeft:0.0} s left of {row.GameTime} s");
        Assert.True(run.Hull > 50, $"level {level}: hull {run.Hull}");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Two_processes_play_the_level_to_the_same_result(int level)
    {
        var first = runs.Runs[(level, 0)];
        var second = runs.Runs[(level, 1)];

        // Two runs without a result would both have an empty line and compare equal.
        Assert.NotEqual("", first.Line);
        Assert.Equal(first.Line, second.Line);
    }
}
