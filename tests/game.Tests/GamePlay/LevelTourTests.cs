using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>Each level's tour, as authored and as built into "GamePlay": counts, names, places and the route.</summary>
public class LevelTourTests
{
    static readonly string[] CivilianSeats = { "Female_Civilian01", "Female_Civilian02", "Male01", "Male02", "Male03", "Male04", "Male05" };
    static readonly string[] SwimmerSeats = { "Swimmer01", "Swimmer02", "Swimmer03", "Swimmer04", "Swimmer05" };

    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, 10));

    sealed record Built(GamePlayRig Rig, Level Level, List<Bounds> Solids);

    static Built Load(int level)
    {
        var rig = new GamePlayRig().Modes(button: 1, steering: 0, tilt: 0);
        rig.Load(level);
        rig.Frames(1);
        var solids = rig.Scene.FindComponents<Collider>(includeInactive: true)
            .Where(c => !c.IsTrigger && c.AttachedRigidBody == null && c.SceneObject.Tag is "Wall" or "Metal")
            .Select(c => c.Bounds).ToList();
        Assert.NotEmpty(solids);
        return new Built(rig, Levels.Get(level)!, solids);
    }

    /// <summary>How far a point on the water lies from the nearest solid, in the plane.</summary>
    static float Clearance(List<Bounds> solids, Vector2 p) => solids.Min(b =>
    {
        float dx = MathF.Max(MathF.Max(b.Min.X - p.X, p.X - b.Max.X), 0f);
        float dz = MathF.Max(MathF.Max(b.Min.Z - p.Y, p.Y - b.Max.Z), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    });

    static bool OnSolid(List<Bounds> solids, float x, float z) => solids.Any(b => x >= b.Min.X && x <= b.Max.X && z >= b.Min.Z && z <= b.Max.Z);

    static IEnumerable<Dock> Docks(Level l) => l.Pickups.Append(l.Destination);

    static Vector2 LoopCentre(Swimmer s) => s.Loop.Aggregate(Vector2.Zero, (a, p) => a + new Vector2(p.X, p.Z)) / s.Loop.Length;

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_stops_and_people_match_the_level_table_and_the_briefing(int number)
    {
        var level = Levels.Get(number);
        Assert.NotNull(level);
        Assert.Equal(number, level.Number);
        Assert.True(LevelTable.TryGet(number, out var row));

        Assert.Equal(row.PickupParking, level.Pickups.Length + level.Swimmers.Length);
        int boarding = level.Pickups.Sum(d => d.Passengers.Length) + level.Swimmers.Length;
        Assert.Equal(TextTyper.PassengersFor(number), boarding);
        Assert.NotEmpty(level.Destination.Passengers);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_name_is_a_seat_name_and_no_seat_is_taken_twice(int number)
    {
        var level = Levels.Get(number)!;

        var boarding = level.Pickups.SelectMany(d => d.Passengers).Select(p => p.Name).ToList();
        Assert.All(boarding, n => Assert.Contains(n, CivilianSeats));
        Assert.Equal(boarding.Count, boarding.Distinct().Count());
        var swimmers = level.Swimmers.Select(s => s.Name).ToList();
        Assert.All(swimmers, n => Assert.Contains(n, SwimmerSeats));
        Assert.Equal(swimmers.Count, swimmers.Distinct().Count());
        // The people who leave the ship are people who came aboard.
        Assert.All(level.Destination.Passengers, p => Assert.Contains(p.Name, boarding));
        Assert.Equal(level.Destination.Passengers.Length, level.Destination.Passengers.Select(p => p.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_element_of_the_level_is_built_and_wired(int number)
    {
        var b = Load(number);
        var d = b.Rig.Director;
        var docks = d.LevelWiseParkingPoints[number - 1]!;
        var waiting = d.Civilians[number - 1]!;
        var arriving = d.unboardingCivils[number - 1]!;

        var pickups = docks.GetComponentsInChildren<DockPoints>(includeInactive: true);
        Assert.Equal(b.Level.Pickups.Length, pickups.Count);
        Assert.Single(docks.GetComponentsInChildren<FinalPoint>(includeInactive: true));
        for (int k = 0; k < pickups.Count; k++)
        {
            Assert.NotNull(pickups[k].animCam);
            Assert.NotNull(pickups[k].thisNavPoint);
            Assert.NotNull(pickups[k].NextNavigationPoint);
        }
        Assert.Same(b.Rig.Object($"Marker {number}.end"), pickups[^1].NextNavigationPoint);

        foreach (var name in b.Level.Pickups.SelectMany(p => p.Passengers).Select(p => p.Name))
            Assert.True(waiting.Transform.FindChild(name) != null, $"level {number}'s waiting group has no \"{name}\"");
        // Swimmers go with the docks: they swim on while the waiting people are switched off.
        foreach (var s in b.Level.Swimmers)
            Assert.True(docks.Transform.FindChild(s.Name)?.SceneObject.GetComponent<SwimmerBehavior>() != null, $"level {number} has no swimmer \"{s.Name}\"");
        foreach (var p in b.Level.Destination.Passengers)
            Assert.True(arriving.Transform.FindChild(p.Name) != null, $"level {number}'s arrivals have no \"{p.Name}\"");

        var arrow = b.Rig.Single<PlayerAI>();
        var routes = new[] { arrow.LevelOne, arrow.Level2, arrow.Level3, arrow.Level4, arrow.Level5, arrow.Level6, arrow.Level7, arrow.Level8, arrow.Level9, arrow.Level10 };
        var route = routes[number - 1];
        Assert.Equal(b.Level.Route.Length, route.Length);
        Assert.All(route, p => Assert.NotNull(p));
        Assert.Same(route, arrow.Points);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Docks_and_swimmers_lie_in_open_water_and_passengers_wait_and_walk_ashore_on_solid_ground(int number)
    {
        var b = Load(number);

        foreach (var dock in Docks(b.Level))
        {
            // The whole parking zone is water: sample it on a grid in the zone's own axes.
            var rot = MathX.Euler(0f, dock.Heading, 0f);
            for (float u = -dock.Width / 2f; u <= dock.Width / 2f + 0.01f; u += dock.Width / 4f)
                for (float v = -dock.Length / 2f; v <= dock.Length / 2f + 0.01f; v += dock.Length / 6f)
                {
                    var p = dock.Centre + Vector3.Transform(new Vector3(u, 0f, v), rot);
                    Assert.False(OnSolid(b.Solids, p.X, p.Z), $"level {number}: the dock at ({dock.X}, {dock.Z}) reaches a solid at ({p.X:0.0}, {p.Z:0.0})");
                }
            // Room for the hull beside the zone's axis: the ship is 4 m wide.
            Assert.True(Clearance(b.Solids, new Vector2(dock.X, dock.Z)) >= 2.5f, $"level {number}: the dock at ({dock.X}, {dock.Z}) is too close to a solid");

            foreach (var p in dock.Passengers)
            {
                if (dock == b.Level.Destination)
                {
                    Assert.NotEmpty(p.Path);
                    foreach (var (x, z) in p.Path)
                        Assert.True(OnSolid(b.Solids, x, z), $"level {number}: {p.Name}'s way ashore passes ({x}, {z}) in the water");
                    continue;
                }
                Assert.True(OnSolid(b.Solids, p.X, p.Z), $"level {number}: {p.Name} at ({p.X}, {p.Z}) stands in the water");
                // From where the ship lies when parked as meant (alongside, or bow on at a slip).
                float reach = Vector2.Distance(new Vector2(p.X, p.Z), dock.LieAt);
                Assert.True(reach <= 8.5f, $"level {number}: {p.Name} stands {reach:0.0} m from the ship's place, too far to step aboard");
            }
        }

        foreach (var s in b.Level.Swimmers)
            foreach (var (x, z) in s.Loop)
                Assert.True(Clearance(b.Solids, new Vector2(x, z)) >= 15f, $"level {number}: {s.Name}'s loop passes ({x}, {z}), near a solid");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_route_visits_the_stops_in_the_docks_order_and_ends_at_the_destination_through_open_water(int number)
    {
        var b = Load(number);
        var level = b.Level;
        var route = level.Route.Select(p => new Vector2(p.X, p.Z)).ToList();

        int Index(Vector2 at) => route.FindIndex(p => Vector2.Distance(p, at) < 2f);
        var dockIndex = level.Pickups.Select(d => Index(new Vector2(d.X, d.Z))).ToList();
        Assert.All(dockIndex, i => Assert.True(i >= 0, $"level {number}: a pickup dock is not on the route"));
        // The markers hand over from dock to dock in this order, so the route must agree.
        Assert.Equal(dockIndex.OrderBy(i => i), dockIndex);
        Assert.All(level.Swimmers, s => Assert.True(Index(LoopCentre(s)) >= 0, $"level {number}: {s.Name} is not on the route"));
        Assert.Equal(route.Count - 1, Index(new Vector2(level.Destination.X, level.Destination.Z)));

        // Every leg, from the start on, is open water wide enough for the hull to swing. A dock
        // is entered along its axis from 60 m and 40 m out and left astern to 25 m out; only the
        // legs into and out of a berth may pass close to its pier or quay.
        var legs = new List<(Vector2 From, Vector2 To, float Clear, float SkipStart, float SkipEnd)>();
        var from = new Vector2(level.Start.X, level.Start.Z);
        float skip = 0f;
        foreach (var p in route)
        {
            var dock = Docks(level).FirstOrDefault(d => Vector2.Distance(new Vector2(d.X, d.Z), p) < 2f);
            if (dock == null) { legs.Add((from, p, 6f, skip, 0f)); from = p; skip = 0f; continue; }
            var axis = new Vector2(MathF.Sin(dock.Heading * MathX.Deg2Rad), MathF.Cos(dock.Heading * MathX.Deg2Rad));
            // Alongside a quay the lead-in runs a few metres off it. The route's own guide point
            // out on the axis, when it has one, is where the lead-in begins.
            var lead = p - axis * Berths.LeadIn;
            bool guided = Vector2.Distance(from, lead) < 0.5f && legs.Count > 0;
            if (guided)
            {
                var last = legs[^1];
                legs[^1] = last with { Clear = MathF.Min(last.Clear, 6f), SkipEnd = 15f };
                legs.Add((lead, p - axis * 40f, 4f, 0f, 0f));
            }
            else
            {
                legs.Add((from, p - axis * 60f, 6f, skip, 15f));
                legs.Add((p - axis * 60f, p - axis * 40f, 4f, 0f, 0f));
            }
            legs.Add((p - axis * 40f, p, 2.5f, 0f, 0f));
            legs.Add((p, p - axis * 25f, 2.5f, 0f, 0f));
            from = p - axis * 25f;
            skip = 15f;
        }
        foreach (var (a, z, clear, nearStart, nearEnd) in legs)
        {
            for (float s = 0f; s <= 1f; s += 0.01f)
            {
                var p = Vector2.Lerp(a, z, s);
                if (Vector2.Distance(p, a) < nearStart || Vector2.Distance(p, z) < nearEnd) continue;
                Assert.True(Clearance(b.Solids, p) >= clear, $"level {number}: the leg ({a.X:0}, {a.Y:0}) -> ({z.X:0}, {z.Y:0}) passes within {clear} m of a solid at ({p.X:0.0}, {p.Y:0.0})");
            }
        }
    }

    [Fact]
    public void Every_solid_of_the_harbour_carries_a_tag_the_hull_volume_knows()
    {
        var b = Load(1);
        var harbour = b.Rig.Object("Harbour");

        var untagged = harbour.GetComponentsInChildren<Collider>(includeInactive: true)
            .Where(c => !c.IsTrigger && c.SceneObject.Tag is not ("Wall" or "Metal"))
            .Select(c => c.SceneObject.Name).ToList();

        Assert.Empty(untagged);
        // The harbour grew past the first basin: the outer pieces are solid too.
        Assert.Contains(b.Solids, s => s.Min.X >= 400f);
        Assert.Contains(b.Solids, s => s.Max.Z <= -180f);
    }
}
