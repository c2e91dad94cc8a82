/*
 * Tests the benchmark helpers: the percentile taken from a sorted buffer, the warm-up run of a
 * level and the multiplying of floating props. The percentile tests are plain arithmetic, while
 * the other two play real game frames. The warm-up test sets game statics that outlive it and
 * checks that the run leaves them as it found them.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop.Tests;

public class BenchToolsTests
{
    /// <summary>
    /// For four values, 50 % gives rank 2, while 51 % gives 2.04, which goes up to rank 3. At 0 %
    /// the first value is taken.
    /// </summary>
    [Theory]
    // Nearest rank: the smallest value with at least p % of the values at or below it.
    [InlineData(new double[] { 5 }, 50, 5)]
    [InlineData(new double[] { 5 }, 99, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 51, 3)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 100, 4)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 95, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 90, 9)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0, 1)]
    public void Percentiles_take_the_nearest_rank_of_the_sorted_times(double[] sorted, double p, double expected)
    {
        Assert.Equal(expected, BenchRecorder.Percentile(sorted, sorted.Length, p));
    }

    [Fact]
    public void Percentiles_read_only_the_recorded_part_of_a_longer_buffer()
    {
        // 99 % of 3 values is rank 2.97, so the third value; counting the whole buffer would give
        // 1000.
        var buffer = new double[] { 1, 2, 3, 1000, 1000 };
        Assert.Equal(3, BenchRecorder.Percentile(buffer, 3, 99));
        // With nothing recorded the result is 0, not an exception.
        Assert.Equal(0, BenchRecorder.Percentile(buffer, 0, 50));
    }

    [Fact]
    public void The_warm_up_plays_level_one_through_a_docking_and_puts_the_game_statics_back()
    {
        // Known values go in first, so the checks after the run can tell whether they were put
        // back.
        GameLaunch.Autopilot = false;
        var before = GameLaunch.Result;
        gameManager.isgamePause = false;
        var log = new List<string>();

        int frames = SceneWarmUp.Run(log.Add);

        Assert.Empty(log);
        // Past the first docking (the autopilot needs well over a thousand frames to reach it) yet
        // stopped by it, not by the frame limit.
        Assert.InRange(frames, 1000, 3599);
        Assert.False(GameLaunch.Autopilot);
        Assert.Same(before, GameLaunch.Result);
        Assert.False(gameManager.isgamePause);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(16)]
    public void Multiplied_props_drift_apart_on_loops_of_their_own(int factor)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        GameScenes.Register(engine.Scenes);
        Assert.True(GameLaunch.StartLevel(engine, 1));
        var scene = engine.ActiveScene!;
        // Without at least one prop the count checks below would hold for any factor, as zero
        // times anything is zero.
        int original = Props(scene).Count;
        Assert.True(original > 0);

        int added = BenchProps.Multiply(scene, factor);
        // The props get 120 frames to move before their positions are compared.
        HeadlessRunner.Run(engine, 120);

        var props = Props(scene);
        // The factor counts the originals: 4 adds three copies of each, and 1 adds none.
        Assert.Equal(original * (factor - 1), added);
        Assert.Equal(original * factor, props.Count);
        var places = props.Select(p => p.Transform.Position).ToList();
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                Assert.True(System.Numerics.Vector3.Distance(places[i], places[j]) > 1f, $"props {i} and {j} overlap at {places[i]}");
        // Every copy follows its own waypoints, none of them the original's.
        var firstPoints = props.Where(p => p.wayPoints.Count > 0).Select(p => p.wayPoints[0]).ToList();
        Assert.Equal(firstPoints.Count, firstPoints.Distinct().Count());
    }

    static List<floatingProps> Props(Scene scene)
    {
        var list = new List<floatingProps>();
        foreach (var c in scene.AllComponents) if (c is floatingProps f) list.Add(f);
        return list;
    }
}
