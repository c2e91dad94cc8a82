using System.Numerics;
using HarbourFerry.Game.Content;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>
/// The ship never stays inside a quay, pier, breakwater, moored hull or buoy, however it is
/// driven into them. The large seeded count runs in the bench ("solids").
/// </summary>
public class HullTrapTests
{
    public static TheoryData<int> BuiltLevels()
    {
        var levels = new TheoryData<int>();
        for (int n = 1; n <= Levels.Count; n++) if (Levels.Get(n) != null) levels.Add(n);
        return levels;
    }

    [Theory]
    [MemberData(nameof(BuiltLevels))]
    public void Driven_into_any_solid_at_any_speed_heading_and_rudder_the_ship_comes_free(int level)
    {
        var trial = new HarbourSolids(level);
        trial.Check(seed: (ulong)(1000 + level), count: 20);
        // Most starts must be real runs, or the check proves little.
        Assert.True(trial.Runs >= 8, $"only {trial.Runs} of 20 starts were in open water");
    }

    [Fact]
    public void The_check_reads_every_kind_of_solid_and_where_they_meet_from_the_scene()
    {
        var trial = new HarbourSolids(1);
        var names = trial.Solids.Select(s => s.Name).ToHashSet();
        foreach (var kind in new[] { "Land", "Pier", "Breakwater", "Cargo Boat", "Tug", "Buoy", "Lighthouse" })
            Assert.Contains(kind, names);
        // The west pier's root on the west quay, both of its corners.
        Assert.Contains(trial.Junctions, j => j.A.Name == "Pier" && j.B.Name == "Land" && Vector2.Distance(j.At, new Vector2(-120f, 24f)) < 0.1f);
        Assert.Contains(trial.Junctions, j => j.A.Name == "Pier" && j.B.Name == "Land" && Vector2.Distance(j.At, new Vector2(-120f, 29f)) < 0.1f);
    }

    /// <summary>Starts that trapped the ship before it was kept out of static solids.</summary>
    [Theory]
    [InlineData(-117.5f, 30f, 0f, 0f, 0f)]     // overlapping the west pier's root: pushed into the land and held
    [InlineData(-127f, 60f, 270f, 1f, 5f)]     // the whole hull in the west land, full ahead held into it
    [InlineData(-121f, 45f, 0f, -1f, 3f)]      // three metres into the land, full astern
    [InlineData(-118f, 26.5f, 90f, 1f, 4f)]    // across the pier's root, bow toward the land
    [InlineData(-90f, 26.5f, 270f, 1f, 4f)]    // along the pier from its head, into it
    public void Starts_that_once_trapped_the_ship_now_free_it(float x, float z, float heading, float throttle, float seconds)
    {
        var trial = new HarbourSolids(1);
        var fault = trial.RunFrom(new Vector2(x, z), heading, Vector2.Zero, throttle, 0, seconds);
        Assert.True(fault == null, fault);
    }
}
